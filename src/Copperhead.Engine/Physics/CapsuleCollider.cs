using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> from tip to tip (caps included), <see cref="Radius"/>, around
/// <see cref="Center"/>, along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Stored]
    private Vector3 _center;

    [Stored]
    private float _radius = 0.5f;

    [Stored]
    private float _height = 2f;

    [Stored]
    private int _direction = 1;

    /// <summary>The capsule's middle in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsLimits.Length(value, nameof(Center));
            ShapeChanged();
        }
    }

    /// <summary>The radius of the caps and the cylinder.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsLimits.Length(value, nameof(Radius));
            ShapeChanged();
        }
    }

    /// <summary>The full height, caps included (never less than twice the radius).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = PhysicsLimits.Length(value, nameof(Height));
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = System.Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override Bounds LocalBounds
    {
        get
        {
            float r = MathF.Abs(_radius);
            float h = MathF.Max(MathF.Abs(_height), 2f * r);
            var size = new Vector3(2f * r);
            size = _direction switch
            {
                0 => size with { X = h },
                2 => size with { Z = h },
                _ => size with { Y = h },
            };
            return new Bounds(_center, size);
        }
    }

    internal override bool KeepsShapes => true;

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody)
    {
        Split(colliderToBody, _center, out var offset, out var rotation, out var scale);
        float axisScale = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float radiusScale = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = PhysicsLimits.Extent(MathF.Abs(_radius) * radiusScale);
        float length = PhysicsLimits.Extent(MathF.Abs(_height) * axisScale - 2f * r);
        // Jitter's capsule lies along its local y: turn it onto the chosen axis first.
        var axisTurn = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        shapes.Add(Place(new CapsuleShape(r, length), offset, rotation * axisTurn));
    }
}
