/*
 * Turns a stored centre and size into one Jitter box: each setter calls ShapeChanged, which
 * outdates the kept shape and asks the world of a registered collider to rebuild it through
 * BuildShapes.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Stored]
    private Vector3 _center;

    [Stored]
    private Vector3 _size = Vector3.One;

    /// <summary>The box's middle in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsLimits.Length(value, nameof(Center));
            ShapeChanged();
        }
    }

    /// <summary>The box's full size in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = PhysicsLimits.Length(value, nameof(Size));
            ShapeChanged();
        }
    }

    internal override Bounds LocalBounds => new(_center, Vector3.Abs(_size));

    /// <summary>
    /// Holds because both setters call ShapeChanged; a setting that skipped it would let AddShapes
    /// hand back the old box.
    /// </summary>
    internal override bool KeepsShapes => true;

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody)
    {
        // The offset comes out already scaled, since the centre passes through the whole matrix;
        // only the size still needs the scale.
        Split(colliderToBody, _center, out var offset, out var rotation, out var scale);
        // Signs are dropped: size (-2, 1, 1) at scale (3, 1, 1) gives 6 by 1 by 1.
        var size = Vector3.Abs(_size) * scale;
        size = new Vector3(PhysicsLimits.Extent(size.X), PhysicsLimits.Extent(size.Y), PhysicsLimits.Extent(size.Z));
        shapes.Add(Place(new BoxShape(size.X, size.Y, size.Z), offset, rotation));
    }
}
