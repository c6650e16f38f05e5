using System.Numerics;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Player;

/// <summary>The motor's speeds, accelerations and gravity, and the velocity it actually moved with.</summary>
public class FPScontrollerMovement
{
    // The three top speeds in use; the stance and run rules overwrite them.
    public float maxForwardSpeed = 10f;
    public float maxSidewaysSpeed = 10f;
    public float maxBackwardsSpeed = 10f;

    public float WalkSpeed = 6f;
    public float RunSpeed = 9f;

    public bool canCrouch = true;
    public float CrouchSpeed = 3f;
    public float crouchHeight = 1.5f;

    // Each frame a stance change covers frame time / crouchSmooth of the remaining way.
    public float crouchSmooth = 8f;

    public bool canProne = true;
    public float ProneSpeed = 1.5f;
    public float proneHeight = 0.7f;

    // Factor on the top speed by the slope angle of the motion in degrees, uphill positive.
    public AnimationCurve slopeSpeedMultiplier = AnimationCurve.Flat((-90f, 1f), (0f, 1f), (90f, 0f));

    public float maxGroundAcceleration = 30f;
    public float maxAirAcceleration = 20f;
    public float gravity = 10f;
    public float maxFallSpeed = 20f;

    // Off while on a ladder: no gravity and no jumping.
    public bool enableGravity = true;

    // What the last move did: set by code, never stored with the scene.
    [NonSerialized]
    public CollisionFlags collisionFlags;
    [NonSerialized]
    public Vector3 velocity;

    // The platform velocity taken along when leaving a platform.
    [NonSerialized]
    public Vector3 frameVelocity;
    [NonSerialized]
    public Vector3 hitPoint;
    [NonSerialized]
    public Vector3 lastHitPoint = new(float.PositiveInfinity, 0f, 0f);
}
