using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

/// <summary>
/// Climbs the latched ladder each physics step with the vertical input (down when the camera looks
/// steeply down) and moves sideways with the horizontal input. It lets go when nothing is in front of
/// the body toward the ladder any more, when a climb down reaches the ground, or while the jump button (Space) is held.
/// A player who takes hold from the floor at the top is first lowered onto the ladder.
/// </summary>
public class LadderPlayer : Behaviour
{
    public float climbSpeed = 6f;

    // When the camera's forward y is at or below this, upward input climbs down.
    public float climbDownThreshold = -0.4f;

    // The let-go test starts this far behind the body, so that what it touches, or sinks into by a hair, counts.
    private const float TouchMargin = 0.05f;

    // A surface met with its normal further above level than this (about 17 degrees) is under the body: the
    // ladder is held by its side.
    private const float HeldNormalY = 0.3f;

    private Vector3 climbDirection;
    private Vector3 faceDirection;
    private Vector3 lateralMove;
    private Vector3 ladderMovement;
    private Ladder? currentLadder;
    private bool latchedToLadder;
    private SceneObject? mainCamera;
    private CharacterController? controller;

    // The letting-go test runs; true exactly while latched.
    private bool trigger;

    // Latched with the ladder not yet in front of the body (taken hold of from the floor at its top): the player
    // is lowered over the edge until it is.
    private bool mounting;

    protected override void Start()
    {
        mainCamera = Camera.Main?.SceneObject;
        controller = GetComponent<CharacterController>();
        if (controller is null)
        {
            Log.Error("LadderPlayer--> Start: no CharacterController on " + Name);
        }
    }

    /// <summary>
    /// While the player holds on to a ladder (latched, in front of it), the level direction from him into it;
    /// zero otherwise. The motor presses the player this way only, so that he does not drift along the ladder.
    /// </summary>
    internal Vector3 HoldFace => latchedToLadder && !mounting ? faceDirection : Vector3.Zero;

    /// <summary>Latches the player onto the ladder and switches the motor's gravity off.</summary>
    public void LatchLadder(Ladder latchedLadder)
    {
        currentLadder = latchedLadder;
        latchedToLadder = true;
        climbDirection = latchedLadder.ClimbDirection();
        faceDirection = latchedLadder.FaceDirection();
        SendMessage("OnLadder", null, true);
        trigger = true;
        mounting = controller != null && NothingInFront();
    }

    private void UnlatchLadder()
    {
        latchedToLadder = false;
        currentLadder = null;
        trigger = false;
        mounting = false;
        SendMessage("OffLadder", ladderMovement, true);
    }

    protected override void FixedUpdate()
    {
        if (!latchedToLadder || controller is null)
        {
            return;
        }
        if (mounting && !Mount())
        {
            return;
        }
        if (trigger && NothingInFront())
        {
            UnlatchLadder();
        }
        if (Input.GetButton("Jump"))
        {
            UnlatchLadder();
        }

        // The last climbing move is still made in the step that lets go.
        var climb = VectorMath.Normalized(climbDirection) * Input.GetAxis("Vertical");
        if (mainCamera == null)
        {
            mainCamera = Camera.Main?.SceneObject;
        }
        if (mainCamera != null && mainCamera.Transform.Forward.Y <= climbDownThreshold)
        {
            climb = -climb;
        }
        lateralMove = Transform.TransformDirection(new Vector3(Input.GetAxis("Horizontal"), 0f, 0f));
        ladderMovement = climb + lateralMove;
        var flags = controller.Move(ladderMovement * climbSpeed * Time.DeltaTime);
        if (latchedToLadder && ladderMovement.Y < 0f && (flags & CollisionFlags.Below) != 0 && AtFoot())
        {
            // Climbed down onto the ground: the player stands on his feet again.
            UnlatchLadder();
        }
    }

    /// <summary>
    /// Lowers a player who took hold from above until the ladder is in front of him; true once it is, and he
    /// climbs from this step on. Walking away from the ladder's volume first, or the jump button, lets go.
    /// </summary>
    private bool Mount()
    {
        if (Input.GetButton("Jump") || !AtLadder())
        {
            UnlatchLadder();
            return false;
        }
        if (!NothingInFront())
        {
            mounting = false;
            return true;
        }
        ladderMovement = -VectorMath.Normalized(climbDirection);
        controller!.Move(ladderMovement * climbSpeed * Time.DeltaTime);
        return false;
    }

    // The feet within a step of the ladder's foot (not on the edge of the floor at its top).
    private bool AtFoot() =>
        currentLadder?.ladderBottom is not { } bottom || Transform.Position.Y <= bottom.Transform.Position.Y + controller!.StepOffset;

    private bool AtLadder() =>
        currentLadder != null && currentLadder.Volume is { } volume && volume.Bounds.Intersects(controller!.Bounds);

    // The body swept one radius toward the ladder finds nothing to hold on to: past the top, or stepped away.
    // The sweep starts a little behind the body, so that a surface it touches, or has sunk into by a hair, is
    // found. What only the body's rounded bottom meets (the edge of the floor at the top) is stood on, not held.
    private bool NothingInFront()
    {
        var c = controller!;
        var up = Transform.Up;
        float r = c.Radius;
        var toward = faceDirection == Vector3.Zero ? Transform.Forward : faceDirection;
        var feet = Transform.Position + c.Center - up * (c.Height * 0.5f);
        var p1 = feet + up * r - toward * TouchMargin;
        var p2 = feet + up * MathF.Max(c.Height - r, r) - toward * TouchMargin;
        return !Physics.CapsuleCast(p1, p2, r, toward, out var hit, r + TouchMargin) || hit.Normal.Y > HeldNormalY;
    }
}
