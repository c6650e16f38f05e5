using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and reports what it touched. In the
/// world it is a kinematic body: rigid bodies bounce off it, casts hit it, triggers see it, nothing pushes it.
/// Its height and centre may change every frame.
/// </summary>
public sealed partial class CharacterController : Collider
{
    [Stored]
    private float _height = 2f;

    [Stored]
    private float _radius = 0.5f;

    [Stored]
    private Vector3 _center;

    /// <summary>Steps up to this height are climbed.</summary>
    public float StepOffset = 0.3f;

    /// <summary>The steepest walkable slope in degrees; steeper ones are walls to walk against.</summary>
    public float SlopeLimit = 45f;

    /// <summary>The gap the capsule keeps from surfaces: an eighth of this, between 1 mm and 2 cm.</summary>
    public float SkinWidth = 0.08f;

    /// <summary>
    /// Moves shorter than this are not made. Leave it at 0: a character at rest in the air moves less than a
    /// millimetre in its first frame of a fall at high frame rates, and a dropped move would hold it there.
    /// </summary>
    public float MinMoveDistance;

    private float _builtHeight = -1f;
    private Vector3 _builtCenter;
    private float _builtRadius = -1f;

    /// <summary>The capsule's full height, caps included.</summary>
    public float Height
    {
        get => _height;
        set => _height = MathF.Max(PhysicsLimits.Length(value, nameof(Height)), 0f);
    }

    /// <summary>The capsule's radius.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(PhysicsLimits.Length(value, nameof(Radius)), 1e-3f);
    }

    /// <summary>The capsule's middle relative to the object (turned with it, not scaled).</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = PhysicsLimits.Length(value, nameof(Center));
    }

    /// <summary>True when the last move touched ground below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The last move's actual displacement divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The flags of the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The capsule's middle in world space.</summary>
    public Vector3 WorldCenter => Transform.Position + Vector3.Transform(_center, Transform.Rotation);

    internal float EffectiveRadius => MathF.Max(_radius, 1e-3f);

    /// <summary>Half the length of the cylinder between the cap centres.</summary>
    internal float HalfLength => MathF.Max(_height * 0.5f - EffectiveRadius, 0f);

    internal override Bounds LocalBounds => new(_center, new Vector3(EffectiveRadius * 2f, MathF.Max(_height, EffectiveRadius * 2f), EffectiveRadius * 2f));

    /// <inheritdoc/>
    public override Bounds Bounds => new(WorldCenter, new Vector3(EffectiveRadius * 2f, MathF.Max(_height, EffectiveRadius * 2f), EffectiveRadius * 2f));

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody)
    {
        _builtHeight = _height;
        _builtRadius = _radius;
        shapes.Add(new CapsuleShape(EffectiveRadius, HalfLength * 2f));
    }

    /// <summary>Follows a change of height or radius: the capsule in the world is resized in place.</summary>
    internal void RefreshShapeIfChanged()
    {
        if (_builtCenter != _center)
        {
            // The capsule sits at the centre: queries must see it move even when the object stands still.
            _builtCenter = _center;
            if (_link is not null)
            {
                _link.SyncedVersion = int.MinValue;
            }
        }
        if (_builtHeight == _height && _builtRadius == _radius)
        {
            return;
        }
        _builtHeight = _height;
        _builtRadius = _radius;
        if (_link is { Shapes.Count: > 0 } link && link.Shapes[0] is CapsuleShape capsule)
        {
            capsule.Radius = EffectiveRadius;
            capsule.Length = HalfLength * 2f;
        }
    }
}
