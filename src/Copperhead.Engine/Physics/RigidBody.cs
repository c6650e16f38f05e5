using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Physics;

/// <summary>
/// Makes the colliders on its object and its children one moving body. A dynamic body is moved by the
/// physics world and its pose is written back to the object after each step; a kinematic one follows its
/// object and pushes dynamic bodies without being pushed. Colliders moved, turned or scaled relative to the
/// body (a child collider's object moved under it, the body's object scaled) are rebuilt at the next step;
/// queries before that step still see the old shapes.
/// </summary>
public sealed class RigidBody : Behaviour
{
    [Stored]
    private float _mass = 1f;

    [Stored]
    private bool _isKinematic;

    [Stored]
    private bool _useGravity = true;

    [Stored]
    private float _drag;

    [Stored]
    private float _angularDrag = 0.05f;

    [Stored]
    private float _bounciness;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    internal BodyLink? _link;
    // The link kept while the body is off, taken back when it comes on again.
    internal BodyLink? _parkedLink;

    /// <summary>The mass in kilograms (positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(PhysicsLimits.Amount(value, nameof(Mass)), 1e-4f);
            _link?.ApplyMotion();
        }
    }

    /// <summary>True: the body follows its object and is never pushed; false: physics moves it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _link?.World.OnMotionChanged(_link);
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            _link?.ApplyMotion();
        }
    }

    /// <summary>Linear damping: about the share of velocity lost per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(PhysicsLimits.Amount(value, nameof(Drag)), 0f);
            _link?.ApplyMotion();
        }
    }

    /// <summary>Angular damping: about the share of spin lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(PhysicsLimits.Amount(value, nameof(AngularDrag)), 0f);
            _link?.ApplyMotion();
        }
    }

    /// <summary>
    /// How much of its speed into a surface the body keeps when it bounces off: 0 (no bounce, the default)
    /// to 1 (a fully elastic bounce); values outside are clamped.
    /// </summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
            _link?.ApplyMotion();
        }
    }

    /// <summary>The linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => _link is { } l ? l.Body.Velocity.ToN() : _velocity;
        set
        {
            _velocity = PhysicsLimits.Amount(value, nameof(Velocity));
            if (_link is { } l)
            {
                l.Body.Velocity = value.ToJ();
                l.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _link is { } l ? l.Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = PhysicsLimits.Amount(value, nameof(AngularVelocity));
            if (_link is { } l)
            {
                l.Body.AngularVelocity = value.ToJ();
                l.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position: the simulated one while it is in the world, otherwise the object's.</summary>
    public Vector3 Position => _link is { } l ? l.Body.Position.ToN() : Transform.Position;

    /// <summary>The body's rotation: the simulated one while it is in the world, otherwise the object's.</summary>
    public Quaternion Rotation => _link is { } l ? l.Body.Orientation.ToN() : Transform.Rotation;

    /// <summary>
    /// Pushes the body: a force or acceleration acts through the next physics step, an impulse or velocity
    /// change at once. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || _link is not { } l || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }
        var body = l.Body;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(force.ToJ());
                break;
            case ForceMode.Acceleration:
                body.AddForce((force * _mass).ToJ());
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(force.ToJ());
                break;
            default:
                body.Velocity = (body.Velocity.ToN() + force).ToJ();
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// An explosion's push: away from <paramref name="center"/> lowered by <paramref name="upwardsModifier"/>
    /// (so bodies are also thrown up), <paramref name="force"/> at the centre falling linearly to nothing at
    /// <paramref name="radius"/> (no fall-off for a radius of 0), measured to the body's position.
    /// Bodies beyond the radius get nothing.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var position = Position;
        float distance = Vector3.Distance(position, center);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return;
            }
            falloff = 1f - distance / radius;
        }
        var from = center - Vector3.UnitY * upwardsModifier;
        var direction = position - from;
        float length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> (its object goes with it); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body (and its object) to <paramref name="rotation"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => _link?.Body.SetActivationState(true);

    internal void TakeStoredVelocity()
    {
        if (_link is { } l && !_isKinematic)
        {
            l.Body.Velocity = _velocity.ToJ();
            l.Body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    internal void KeepVelocity()
    {
        if (_link is { } l)
        {
            _velocity = l.Body.Velocity.ToN();
            _angularVelocity = l.Body.AngularVelocity.ToN();
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine?.World?.AddBody(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine?.World?.RemoveBody(this);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Engine?.World?.DropParked(_parkedLink);
        _parkedLink = null;
    }
}
