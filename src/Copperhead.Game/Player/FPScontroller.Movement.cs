using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Game.Player;

public partial class FPScontroller
{
    private void UpdateFunction()
    {
        float dt = Time.DeltaTime;
        // A paused frame has no length to move in or to measure a velocity by.
        if (dt <= 0f)
        {
            return;
        }
        var velocity = movement.velocity;
        velocity = ApplyInputVelocityChange(velocity);
        if (movement.enableGravity)
        {
            // A jump press while crouched or prone gets the player up instead; the stance steps see to it.
            if ((prone || crouch) && inputJump)
            {
                return;
            }
            velocity = ApplyGravityAndJumping(velocity);
        }

        CarryWithPlatform();

        var lastPosition = tr.Position;
        var currentMovementOffset = velocity * dt;
        float pushDown = MathF.Max(controller!.StepOffset,
            new Vector3(currentMovementOffset.X, 0f, currentMovementOffset.Z).Length());
        // Keeps the player on the ground over steps and changes of slope.
        if (grounded)
        {
            currentMovementOffset.Y -= pushDown;
        }
        if (!IsFiniteMove(velocity, currentMovementOffset, pushDown))
        {
            return;
        }

        movingPlatform.hitPlatform = null;
        groundNormal = Vector3.Zero;
        // The push toward the ground holds the player to it and is never slid down a steep slope as extra speed.
        movement.collisionFlags = controller.Move(currentMovementOffset, grounded ? pushDown : 0f);
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        if (movingPlatform.enabled && movingPlatform.activePlatform != movingPlatform.hitPlatform
            && movingPlatform.hitPlatform != null)
        {
            movingPlatform.activePlatform = movingPlatform.hitPlatform;
            movingPlatform.lastMatrix = movingPlatform.activePlatform.LocalToWorldMatrix;
            movingPlatform.newPlatform = true;
        }

        MeasureVelocity(velocity, lastPosition, dt);
        UpdateGroundState(pushDown);
        RecordPlatformPoint();
    }

    private void CarryWithPlatform()
    {
        if (!MoveWithPlatform())
        {
            return;
        }
        var mp = movingPlatform;
        // The recorded local point is placed by the platform's present pose; its distance from the
        // old world point is the carry. A platform that slid 0.05 along x gives (0.05, 0, 0), and
        // a turning one also moves a player who stands off its axis.
        var newGlobalPoint = mp.activePlatform!.TransformPoint(mp.activeLocalPoint);
        var moveDistance = newGlobalPoint - mp.activeGlobalPoint;
        if (!VectorMath.Approximately(moveDistance, Vector3.Zero))
        {
            controller!.Move(moveDistance);
        }
        // Nothing recorded yet (a zero rotation): there is no turn to follow.
        if (mp.activeGlobalRotation.LengthSquared() < 1e-12f)
        {
            return;
        }
        var newGlobalRotation = mp.activePlatform.Rotation * mp.activeLocalRotation;
        // The platform's turn since the last record. Only the part about the vertical axis is
        // applied, so a tilting platform does not tilt the player.
        var rotationDifference = newGlobalRotation * Quaternion.Inverse(mp.activeGlobalRotation);
        float yRotation = Orientation.ToEuler(rotationDifference).Y;
        if (yRotation != 0f)
        {
            tr.Rotate(Vector3.UnitY, yRotation);
        }
    }

    // Sideways deflection by collisions never adds speed, and the horizontal velocity keeps its direction.
    private void MeasureVelocity(Vector3 velocity, Vector3 lastPosition, float dt)
    {
        var oldHVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        var moved = (tr.Position - lastPosition) / dt;
        if (VectorMath.Approximately(oldHVelocity, Vector3.Zero))
        {
            movement.velocity = new Vector3(0f, moved.Y, 0f);
        }
        else
        {
            // The share of the requested horizontal speed really achieved. Asked for 4 and held to
            // 1 by a wall, it is 1 * 4 / 16 = 0.25, so the speed becomes 1. A share above 1 is cut
            // to 1, and a move backwards gives 0.
            float projectedNewVelocity = Vector3.Dot(new Vector3(moved.X, 0f, moved.Z), oldHVelocity)
                / oldHVelocity.LengthSquared();
            movement.velocity = oldHVelocity * VectorMath.Clamp01(projectedNewVelocity) + new Vector3(0f, moved.Y, 0f);
        }

        // On the ground the measured drop includes pushDown. Kept as velocity, a push of 0.3 that
        // met no ground in a 0.02 s frame would read as a fall of 15 per second.
        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            if (movement.velocity.Y < 0f)
            {
                // Being pushed down faster than the motor's own velocity is ignored.
                movement.velocity.Y = velocity.Y;
            }
            else
            {
                // A blocked rise counts as a ceiling hit.
                jumping.holdingJumpButton = false;
            }
        }
    }

    private void UpdateGroundState(float pushDown)
    {
        if (grounded && !IsGroundedTest())
        {
            grounded = false;
            if (movingPlatform.enabled && TransfersPlatformVelocity())
            {
                // Stored on its own too, since PermaTransfer keeps adding it to the desired
                // velocity until a ground contact zeroes it.
                movement.frameVelocity = movingPlatform.platformVelocity;
                movement.velocity += movingPlatform.platformVelocity;
            }
            SendMessage("OnFall");
            // Undo the push toward the ground that found none.
            tr.Position += Vector3.UnitY * pushDown;
        }
        else if (!grounded && IsGroundedTest())
        {
            grounded = true;
            jumping.jumping = false;
            SubtractNewPlatformVelocity();
            SendMessage("OnLand");
        }
    }

    private void RecordPlatformPoint()
    {
        if (!MoveWithPlatform())
        {
            return;
        }
        var mp = movingPlatform;
        // The centre of the capsule's lower sphere.
        mp.activeGlobalPoint = tr.Position
            + Vector3.UnitY * (controller!.Center.Y - controller.Height * 0.5f + controller.Radius);
        mp.activeLocalPoint = mp.activePlatform!.InverseTransformPoint(mp.activeGlobalPoint);
        mp.activeGlobalRotation = tr.Rotation;
        mp.activeLocalRotation = Quaternion.Inverse(mp.activePlatform.Rotation) * mp.activeGlobalRotation;
    }

    private Vector3 ApplyInputVelocityChange(Vector3 velocity)
    {
        if (!canControl)
        {
            inputMoveDirection = Vector3.Zero;
        }
        HoldOnToLadder(ref velocity);

        Vector3 desiredVelocity;
        if (grounded && TooSteep())
        {
            // Straight down the slope, steered a little along it and fully across it.
            var desiredDir = VectorMath.Normalized(new Vector3(groundNormal.X, 0f, groundNormal.Z));
            var projectedMoveDir = VectorMath.Project(inputMoveDirection, desiredDir);
            desiredVelocity = desiredDir
                + projectedMoveDir * sliding.speedControl
                + (inputMoveDirection - projectedMoveDir) * sliding.sidewaysControl;
            desiredVelocity *= sliding.slidingSpeed;
        }
        else
        {
            desiredVelocity = GetDesiredHorizontalVelocity();
        }

        if (movingPlatform.enabled && movingPlatform.movementTransfer == FPSMovementTransferOnJump.PermaTransfer)
        {
            desiredVelocity += movement.frameVelocity;
            desiredVelocity.Y = 0f;
        }

        if (grounded)
        {
            desiredVelocity = AdjustGroundVelocityToNormal(desiredVelocity, groundNormal);
        }
        else
        {
            // The vertical part is left to gravity.
            velocity.Y = 0f;
        }

        float maxVelocityChange = GetMaxAcceleration(grounded) * Time.DeltaTime;
        var velocityChangeVector = desiredVelocity - velocity;
        if (velocityChangeVector.LengthSquared() > maxVelocityChange * maxVelocityChange)
        {
            velocityChangeVector = VectorMath.Normalized(velocityChangeVector) * maxVelocityChange;
        }
        // Without control in the air nothing changes; on the ground the change acts as friction.
        if (grounded || canControl)
        {
            velocity += velocityChangeVector;
        }
        if (grounded)
        {
            // The controller climbs by itself; downhill is followed actively.
            velocity.Y = MathF.Min(velocity.Y, 0f);
        }
        return velocity;
    }

    /// <summary>
    /// On a ladder the input only presses the player into it: steering along its face would slide him off to the
    /// side, and steering away would pull him off while he climbs down. Taking hold stops him where he is.
    /// </summary>
    private void HoldOnToLadder(ref Vector3 velocity)
    {
        var face = onLadder && ladderPlayer != null ? ladderPlayer.HoldFace : Vector3.Zero;
        if (face != Vector3.Zero)
        {
            inputMoveDirection = face * MathF.Max(Vector3.Dot(inputMoveDirection, face), 0f);
            if (face != heldLadderFace)
            {
                velocity = new Vector3(0f, velocity.Y, 0f);
            }
        }
        heldLadderFace = face;
    }

    private Vector3 ApplyGravityAndJumping(Vector3 velocity)
    {
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        if (!inputJump || !canControl)
        {
            jumping.holdingJumpButton = false;
            jumping.lastButtonDownTime = -100f;
        }
        // A negative time means no press is pending, so a held button is stamped once and not
        // renewed each frame.
        if (inputJump && jumping.lastButtonDownTime < 0f && canControl)
        {
            jumping.lastButtonDownTime = now;
        }

        if (grounded)
        {
            velocity.Y = MathF.Min(0f, velocity.Y) - movement.gravity * dt;
        }
        else
        {
            // The steering step zeroed the vertical part, so the fall continues from the last
            // measured speed.
            velocity.Y = movement.velocity.Y - movement.gravity * dt;
            // With a base height of 1 and a gravity of 10 the take-off speed is about 4.47, so an
            // extra height of 1 cancels gravity for about 0.22 s. Releasing the button ends this
            // until the next jump.
            if (jumping.jumping && jumping.holdingJumpButton
                && now < jumping.lastStartTime + jumping.extraHeight / CalculateJumpVerticalSpeed(jumping.baseHeight))
            {
                // Gravity is cancelled along the jump direction while the extra height lasts.
                velocity += jumping.jumpDir * movement.gravity * dt;
            }
            velocity.Y = MathF.Max(velocity.Y, -movement.maxFallSpeed);
        }

        if (grounded)
        {
            // A press shortly before landing still counts: pressed at 5.0, a landing at 5.15 jumps
            // and one at 5.3 does not.
            if (jumping.enabled && canControl && now - jumping.lastButtonDownTime < 0.2f)
            {
                StartJump(ref velocity, now);
            }
            else
            {
                jumping.holdingJumpButton = false;
            }
        }
        return velocity;
    }

    private void StartJump(ref Vector3 velocity, float now)
    {
        grounded = false;
        jumping.jumping = true;
        jumping.lastStartTime = now;
        jumping.lastButtonDownTime = -100f;
        jumping.holdingJumpButton = true;
        jumping.jumpDir = TooSteep()
            ? SlerpVector(Vector3.UnitY, groundNormal, jumping.steepPerpAmount)
            : SlerpVector(Vector3.UnitY, groundNormal, jumping.perpAmount);
        // Removes the downward speed gravity has just added, which would lower the jump.
        velocity.Y = 0f;
        velocity += jumping.jumpDir * CalculateJumpVerticalSpeed(jumping.baseHeight);
        if (movingPlatform.enabled && TransfersPlatformVelocity())
        {
            movement.frameVelocity = movingPlatform.platformVelocity;
            // Added to the local velocity, because movement.velocity is overwritten after the
            // move.
            velocity += movingPlatform.platformVelocity;
        }
        SendMessage("OnJump");
    }

    private bool MoveWithPlatform() =>
        movingPlatform.enabled
        && (grounded || movingPlatform.movementTransfer == FPSMovementTransferOnJump.PermaLocked)
        && movingPlatform.activePlatform != null;

    private bool TransfersPlatformVelocity() =>
        movingPlatform.movementTransfer is FPSMovementTransferOnJump.InitTransfer or FPSMovementTransferOnJump.PermaTransfer;

    private void SubtractNewPlatformVelocity()
    {
        if (!movingPlatform.enabled || !TransfersPlatformVelocity())
        {
            return;
        }
        // A newly taken platform has no measured velocity of its own yet.
        if (movingPlatform.newPlatform && grounded)
        {
            return;
        }
        movement.velocity -= movingPlatform.platformVelocity;
    }

    private Vector3 GetDesiredHorizontalVelocity()
    {
        var desiredLocalDirection = tr.InverseTransformDirection(inputMoveDirection);
        float maxSpeed = MaxSpeedInDirection(desiredLocalDirection);
        if (grounded)
        {
            // The sine of the slope last travelled, positive uphill and negative downhill: a
            // velocity of (3, 3, 0) gives 45 degrees.
            float slopeY = VectorMath.Clamp(VectorMath.Normalized(movement.velocity).Y, -1f, 1f);
            float movementSlopeAngle = MathF.Asin(slopeY) * VectorMath.Rad2Deg;
            maxSpeed *= movement.slopeSpeedMultiplier.Evaluate(movementSlopeAngle);
        }
        return tr.TransformDirection(desiredLocalDirection * maxSpeed);
    }

    // An ellipse of speeds: forward (or backward) along z, sideways along x.
    private float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        if (VectorMath.Approximately(desiredMovementDirection, Vector3.Zero))
        {
            return 0f;
        }
        // With 6 forward and 3 sideways the ratio is 2. Straight ahead yields 6; the diagonal (1,
        // 0, 1) becomes (0.89, 0, 0.45), is stretched back to (0.89, 0, 0.89) and yields about
        // 3.8.
        float zAxisEllipseMultiplier = (desiredMovementDirection.Z > 0f ? movement.maxForwardSpeed : movement.maxBackwardsSpeed)
            / movement.maxSidewaysSpeed;
        var temp = VectorMath.Normalized(new Vector3(desiredMovementDirection.X, 0f, desiredMovementDirection.Z / zAxisEllipseMultiplier));
        return new Vector3(temp.X, 0f, temp.Z * zAxisEllipseMultiplier).Length() * movement.maxSidewaysSpeed;
    }

    // The horizontal velocity laid onto the ground plane, its length kept.
    private static Vector3 AdjustGroundVelocityToNormal(Vector3 hVelocity, Vector3 groundNormal)
    {
        // For (4, 0, 0) on a rise with the normal (-0.6, 0.8, 0) the result is (3.2, 2.4, 0): same
        // heading, still 4 long.
        var sideways = Vector3.Cross(Vector3.UnitY, hVelocity);
        return VectorMath.Normalized(Vector3.Cross(sideways, groundNormal)) * hVelocity.Length();
    }

    /// <summary>
    /// Steep contacts count as ground too; TooSteep then turns walking into sliding.
    /// </summary>
    private bool IsGroundedTest() => groundNormal.Y > 0.01f;

    private float GetMaxAcceleration(bool isGrounded) =>
        isGrounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration;

    /// <summary>
    /// The speed at which gravity uses up the rise exactly at the target height, from v * v = 2 * g
    /// * h.
    /// </summary>
    private float CalculateJumpVerticalSpeed(float targetJumpHeight) =>
        MathF.Sqrt(2f * targetJumpHeight * movement.gravity);

    /// <summary>
    /// The normal's Y is the cosine of the slope: with a limit of 45 degrees (0.707), a slope of 50
    /// (0.643) is too steep.
    /// </summary>
    private bool TooSteep() =>
        groundNormal.Y <= MathF.Cos(controller!.SlopeLimit * VectorMath.Deg2Rad);

    // Turns a toward b by the fraction t and blends their lengths; a zero vector falls back to a straight blend.
    private static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        t = VectorMath.Clamp01(t);
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA <= VectorMath.NormalizeEpsilon || lengthB <= VectorMath.NormalizeEpsilon)
        {
            return VectorMath.Lerp(a, b, t);
        }
        var fromDir = a / lengthA;
        var toDir = b / lengthB;
        float dot = VectorMath.Clamp(Vector3.Dot(fromDir, toDir), -1f, 1f);
        // The part of b's direction at right angles to a. It vanishes when the two are parallel,
        // as on flat ground, where there is no plane to turn in.
        var ortho = VectorMath.Normalized(toDir - fromDir * dot);
        float length = lengthA + (lengthB - lengthA) * t;
        if (ortho == Vector3.Zero)
        {
            return VectorMath.Normalized(VectorMath.Lerp(fromDir, toDir, t)) * length;
        }
        float angle = MathF.Acos(dot) * t;
        return (fromDir * MathF.Cos(angle) + ortho * MathF.Sin(angle)) * length;
    }
}
