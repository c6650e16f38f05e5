using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Player;

public partial class FPScontroller : IControllerColliderHitHandler
{
    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        TakeGroundContact(hit);
        Push(hit);
    }

    private void TakeGroundContact(ControllerColliderHit hit)
    {
        var normal = hit.Normal;
        // A later contact of the same move counts only if it is flatter than the ground chosen so far.
        if (normal.Y <= 0f || normal.Y <= groundNormal.Y || hit.MoveDirection.Y >= 0f)
        {
            return;
        }
        // Standing on the same spot keeps the normal steady. "The same spot" is measured per frame, so on a fast
        // display a walking player would never leave it and keep a ramp's normal on flat ground: the radius
        // shrinks with frames shorter than a 60 Hz one.
        if ((hit.Point - movement.lastHitPoint).LengthSquared() > SameSpotRadiusSquared(Time.DeltaTime)
            || VectorMath.Approximately(lastGroundNormal, Vector3.Zero))
        {
            groundNormal = normal;
        }
        else
        {
            groundNormal = lastGroundNormal;
        }
        movingPlatform.hitPlatform = hit.Collider.Transform;
        movement.hitPoint = hit.Point;
        movement.frameVelocity = Vector3.Zero;
    }

    /// <summary>The squared distance within which a ground contact counts as the spot of the last frame.</summary>
    internal static float SameSpotRadiusSquared(float frameTime)
    {
        float f = MathF.Min(1f, frameTime * 60f);
        return 0.001f * f * f;
    }

    private void Push(ControllerColliderHit hit)
    {
        if (!pushing.canPush)
        {
            return;
        }
        var body = hit.Collider.GetComponent<RigidBody>();
        // A move heading steeply down is stepping onto the body, not pushing it.
        if (body == null || body.IsKinematic || hit.MoveDirection.Y < -0.3f)
        {
            return;
        }
        body.Velocity = new Vector3(hit.MoveDirection.X, 0f, hit.MoveDirection.Z) * pushing.pushPower;
    }
}
