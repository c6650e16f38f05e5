using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>
/// A shape on a scene object that takes part in contacts, triggers and queries. It is static unless a
/// <see cref="RigidBody"/> sits on its object or a parent; a static collider follows its object when it moves.
/// Its layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    [Stored]
    private bool _isTrigger;

    internal readonly int _id = Interlocked.Increment(ref _nextId);
    internal BodyLink? _link;
    internal int _queryStamp;

    // Where the shapes were built relative to the body, and the transform version then: a rigid body's step
    // check finds children moved or scaled relative to it.
    internal Matrix4x4 _builtToBody;
    internal int _builtVersion = int.MinValue;

    /// <summary>A trigger reports enter and exit instead of making contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                _link?.World.OnTriggerFlagChanged(this);
            }
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public virtual Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent; null when static.</summary>
    public RigidBody? AttachedRigidBody => _link is { } link ? link.Rigid : FindRigidBody();

    /// <summary>The box around the collider in its object's local space.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>Adds this collider's Jitter shapes, placed by <paramref name="colliderToBody"/> (scale included).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody);

    internal RigidBody? FindRigidBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && !rb._destroyed)
            {
                return rb;
            }
        }
        return null;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Current?.AddCollider(this);

    /// <inheritdoc/>
    protected override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);

    /// <summary>Size or placement changed: the world rebuilds the shapes of a registered collider.</summary>
    protected void ShapeChanged() => _link?.World.RebuildLink(_link);

    /// <summary>Wraps a shape in an offset and rotation unless it sits at the body's origin.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        // A placement that game code broke (a NaN rotation, an overflowing position) puts the shape at the
        // body's origin instead of stopping the physics step.
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || !float.IsFinite(offset.Z))
        {
            offset = Vector3.Zero;
        }
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            rotation = Quaternion.Identity;
        }
        bool atOrigin = offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        return atOrigin ? shape : new TransformedShape(shape, offset.ToJ(), rotation.ToJMatrix());
    }

    /// <summary>Splits a collider-to-body matrix into offset, rotation and absolute scale.</summary>
    internal static void Split(Matrix4x4 m, Vector3 localCenter, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out _))
        {
            scale = Vector3.One;
            rotation = Quaternion.Identity;
        }
        scale = Vector3.Abs(scale);
        offset = Vector3.Transform(localCenter, m);
    }
}
