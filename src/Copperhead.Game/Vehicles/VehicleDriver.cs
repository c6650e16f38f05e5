using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Vehicles;

/// <summary>
/// Simple driving on a rigid body, for a jeep or a boat: "Vertical" is the throttle (backwards reverses),
/// "Horizontal" steers, the "Jump" button (Space) brakes. The vehicle keeps upright, turns only while it
/// moves and grips sideways; a boat (<see cref="floats"/>) is held at <see cref="waterLevel"/> by its
/// buoyancy instead of falling. It reads the controls only while <see cref="driving"/>; otherwise it rolls
/// to a stop.
/// </summary>
public class VehicleDriver : Behaviour
{
    public bool driving;
    public float acceleration = 8f;
    public float maxSpeed = 14f;
    public float maxReverse = 5f;
    public float brakeDeceleration = 20f;
    public float coastDeceleration = 2f;
    public float turnRate = 70f;
    public float grip = 8f;
    public bool floats;
    public float waterLevel;
    public float buoyancy = 12f;
    public float waterDamping = 3f;

    private RigidBody? body;
    private float speed;
    private bool reportedNotFinite;

    /// <summary>Forward speed in metres a second (negative in reverse).</summary>
    public float Speed => speed;

    protected override void Start()
    {
        body = GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Error("VehicleDriver--> Start: " + Name + " has no RigidBody and cannot drive");
        }
        else if (floats)
        {
            body.UseGravity = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (body == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        float throttle = driving ? System.Math.Clamp(Input.GetAxis("Vertical"), -1f, 1f) : 0f;
        float steer = driving ? System.Math.Clamp(Input.GetAxis("Horizontal"), -1f, 1f) : 0f;
        bool brake = driving && Input.GetButton("Jump");

        float yaw = Transform.EulerAngles.Y;
        var forward = Vector3.Transform(Vector3.UnitZ, Orientation.FromEuler(0f, yaw, 0f));
        var velocity = body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        var sideways = velocity - forward * forwardSpeed - Vector3.UnitY * velocity.Y;

        float newSpeed = Accelerate(forwardSpeed, throttle, brake, dt);
        sideways *= System.Math.Max(0f, 1f - grip * dt);
        float vertical = floats ? Float(velocity.Y, dt) : velocity.Y;

        // Steering turns the heading in proportion to the speed (up to walking pace), backwards in reverse.
        float turn = steer * turnRate * System.Math.Clamp(newSpeed / 4f, -1f, 1f) * dt;
        var newVelocity = forward * newSpeed + sideways + Vector3.UnitY * vertical;
        if (!IsFinite(newVelocity) || !float.IsFinite(yaw + turn))
        {
            // A setting made infinite at run time turns the drive into NaN here: the body keeps its last
            // finite state instead of being handed it.
            ReportNotFinite(newVelocity, yaw + turn);
            speed = float.IsFinite(forwardSpeed) ? forwardSpeed : 0f;
            return;
        }
        speed = newSpeed;
        body.MoveRotation(Orientation.FromEuler(0f, yaw + turn, 0f));
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = newVelocity;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void ReportNotFinite(Vector3 velocity, float heading)
    {
        if (reportedNotFinite)
        {
            return;
        }
        reportedNotFinite = true;
        Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"VehicleDriver--> FixedUpdate: the drive of '{Name}' is not a finite number (velocity {velocity}, heading {heading}); it keeps its last speed and heading"));
    }

    private float Accelerate(float current, float throttle, bool brake, float dt)
    {
        if (brake)
        {
            return VectorMath.MoveTowards(current, 0f, brakeDeceleration * dt);
        }
        if (throttle == 0f)
        {
            return VectorMath.MoveTowards(current, 0f, coastDeceleration * dt);
        }
        // Pulling back while rolling forward brakes first, then reverses.
        float rate = System.Math.Sign(throttle) != System.Math.Sign(current) && current != 0f ? brakeDeceleration : acceleration;
        return System.Math.Clamp(current + throttle * rate * dt, -maxReverse, maxSpeed);
    }

    // A spring towards the water line with damping: the hull settles there and bobs a little when disturbed.
    private float Float(float vertical, float dt)
    {
        float depth = waterLevel - Transform.Position.Y;
        return vertical + (buoyancy * depth - waterDamping * vertical) * dt;
    }
}
