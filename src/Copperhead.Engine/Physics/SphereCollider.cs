/*
 * Supplies a sphere to the physics code in two forms: bounds computed on demand from the stored
 * centre and radius, and a Jitter shape made in BuildShapes. The setters store the value first and
 * then call ShapeChanged. A negative radius counts by its absolute value in both forms.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    [Stored]
    private Vector3 _center;

    [Stored]
    private float _radius = 0.5f;

    /// <summary>The sphere's middle in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsLimits.Length(value, nameof(Center));
            ShapeChanged();
        }
    }

    /// <summary>The radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsLimits.Length(value, nameof(Radius));
            ShapeChanged();
        }
    }

    internal override Bounds LocalBounds => new(_center, new Vector3(MathF.Abs(_radius) * 2f));

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            // A sphere can't stretch, so the largest axis wins: radius 0.5 under scale (1, -3, 2)
            // gives 1.5, the sign having been dropped above.
            float r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            return new Bounds(Transform.TransformPoint(_center), new Vector3(r * 2f));
        }
    }

    internal override bool KeepsShapes => true;

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody)
    {
        Split(colliderToBody, _center, out var offset, out var rotation, out var scale);
        // Scale here is relative to the body, not the world scale that Bounds uses; the same
        // largest-axis rule applies.
        float r = PhysicsLimits.Extent(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        shapes.Add(Place(new SphereShape(r), offset, rotation));
    }
}
