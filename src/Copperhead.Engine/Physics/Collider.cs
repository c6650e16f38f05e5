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
    // Ids are handed out as colliders are made, before they belong to an engine, and a world tells its new
    // contacts in their order, so they come from one counter for the whole process (safe for engines
    // running side by side); a world only ever compares the ids of its own colliders.
    private static int _nextId;

    [Stored]
    private bool _isTrigger;

    internal readonly int _id = Interlocked.Increment(ref _nextId);
    internal BodyLink? _link;
    // The static link kept while the collider is off, taken back when it comes on again.
    internal BodyLink? _parkedLink;
    internal int _queryStamp;

    // How many times the collider left the world (or had its shapes rebuilt): pairs noted before are void.
    internal int _timesLeft;

    // The shapes last built and what for: the placement on the body and the shape's own settings then. A
    // collider switched off and on, or a body rebuilt around it, takes the same shapes again instead of
    // making new ones, while nothing about them changed.
    private readonly List<RigidBodyShape> _shapesBuilt = new(1);
    private Matrix4x4 _shapesBuiltToBody;
    private int _shapesBuiltSettings = -1;
    private int _shapeSettings;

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

    /// <summary>Whether the shapes may be kept and added again: only where every setting that shapes them marks a change.</summary>
    internal virtual bool KeepsShapes => false;

    /// <summary>Adds this collider's shapes for <paramref name="colliderToBody"/>: the ones built last when they still fit, else new ones.</summary>
    internal void AddShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody)
    {
        if (KeepsShapes && _shapesBuiltSettings == _shapeSettings && _shapesBuilt.Count > 0 && SamePlacement(_shapesBuiltToBody, colliderToBody) && ShapesFree())
        {
            for (int i = 0; i < _shapesBuilt.Count; i++)
            {
                shapes.Add(_shapesBuilt[i]);
            }
            return;
        }
        int before = shapes.Count;
        BuildShapes(shapes, colliderToBody);
        if (!KeepsShapes)
        {
            return;
        }
        _shapesBuilt.Clear();
        for (int i = before; i < shapes.Count; i++)
        {
            _shapesBuilt.Add(shapes[i]);
        }
        _shapesBuiltToBody = colliderToBody;
        _shapesBuiltSettings = _shapeSettings;
    }

    // A shape belongs to one body at a time; the kept ones are free once their body let go of them.
    private bool ShapesFree()
    {
        for (int i = 0; i < _shapesBuilt.Count; i++)
        {
            if (_shapesBuilt[i].RigidBody is not null)
            {
                return false;
            }
        }
        return true;
    }

    // The placement recomputed for an unchanged collider differs in the last bits with the body's pose.
    private static bool SamePlacement(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Tolerance = 1e-5f;
        return Near(a.M11, b.M11, Tolerance) && Near(a.M12, b.M12, Tolerance) && Near(a.M13, b.M13, Tolerance) && Near(a.M14, b.M14, Tolerance)
            && Near(a.M21, b.M21, Tolerance) && Near(a.M22, b.M22, Tolerance) && Near(a.M23, b.M23, Tolerance) && Near(a.M24, b.M24, Tolerance)
            && Near(a.M31, b.M31, Tolerance) && Near(a.M32, b.M32, Tolerance) && Near(a.M33, b.M33, Tolerance) && Near(a.M34, b.M34, Tolerance)
            && Near(a.M41, b.M41, Tolerance) && Near(a.M42, b.M42, Tolerance) && Near(a.M43, b.M43, Tolerance) && Near(a.M44, b.M44, Tolerance);
    }

    private static bool Near(float a, float b, float tolerance) =>
        MathF.Abs(a - b) <= tolerance * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <inheritdoc/>
    protected override void OnEnable() => Engine?.World?.AddCollider(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine?.World?.RemoveCollider(this);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Engine?.World?.DropParked(_parkedLink);
        _parkedLink = null;
    }

    /// <summary>Size or placement changed: the world rebuilds the shapes of a registered collider.</summary>
    protected void ShapeChanged()
    {
        _shapeSettings++;
        _link?.World.RebuildLink(_link);
    }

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
