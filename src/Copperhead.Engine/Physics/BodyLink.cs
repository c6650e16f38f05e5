using System.Numerics;
using Copperhead.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Copperhead.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders whose shapes it carries: a static collider alone, a rigid body with
/// the colliders on its object and children, or a character controller's capsule.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(PhysicsWorld world, Transform transform, RigidBody? rigid, CharacterController? controller, Behaviour owner)
    {
        World = world;
        Owner = owner;
        Transform = transform;
        Rigid = rigid;
        Controller = controller;
        Body = world.Jitter.CreateRigidBody();
        Body.Tag = this;
        Body.AffectedByGravity = false;
        Body.MotionType = MotionType.Static;
        _isDynamic = rigid is { IsKinematic: false } && controller is null;
        if (!IsStatic)
        {
            // Two static bodies never touch: every contact that ends has a moving body to report it.
            Body.EndCollide += world.EndCollideHandler;
        }
    }

    public readonly PhysicsWorld World;
    public readonly JBody Body;

    /// <summary>The component the link is made for (the rigid body, the controller or the static collider): it keeps the link while it is off.</summary>
    public readonly Behaviour Owner;

    /// <summary>The object whose pose the body follows or writes: the rigid body's, else the collider's.</summary>
    public readonly Transform Transform;

    public readonly RigidBody? Rigid;
    public readonly CharacterController? Controller;
    public readonly List<Collider> Colliders = new(1);
    public readonly List<RigidBodyShape> Shapes = new(1);
    public readonly List<Collider> ShapeOwners = new(1);

    public int SyncedVersion = int.MinValue;
    public Vector3 SyncedScale;
    public Vector3 StepTarget;
    public bool Removed;

    /// <summary>Set once the world has logged that this body's object has a pose that is not finite.</summary>
    public bool ReportedBadPose;

    /// <summary>The body's only collider, or null when it has several (or none): the filters' quick way from a shape.</summary>
    public Collider? Solo;

    // The only collider's id and trigger flag, kept on the link: the contact filter runs for every touching
    // pair of shapes in every step, and reading them here spares it a fetch of each collider.
    public int SoloId;
    public bool SoloTrigger;

    public bool IsStatic => Rigid is null && Controller is null;

    // Kept on the link (set whenever the motion is applied): every step asks it of every body, and the
    // rigid body component is one more object to fetch from memory.
    private bool _isDynamic;

    public bool IsDynamic => _isDynamic;

    /// <summary>Whether every collider sits on the body's own object: then none moves on the body unless that object changes.</summary>
    public bool CollidersOnOwnObject { get; private set; }

    /// <summary>Kinematic bodies and controllers: they move by their objects and queries must see them where they are.</summary>
    public bool IsMoving => !IsStatic && !IsDynamic;

    /// <summary>The collider a shape of this body belongs to.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (Solo is { } solo)
        {
            return solo;
        }
        var shapes = Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (ReferenceEquals(shapes[i], shape))
            {
                return ShapeOwners[i];
            }
        }
        return null;
    }

    /// <summary>The pose the body should have: a controller's capsule centre, otherwise the object's pose.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        if (Controller is not null)
        {
            position = Controller.WorldCenter;
            rotation = Quaternion.Identity;
        }
        else
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
        }
    }

    /// <summary>Builds the body's shapes afresh from its colliders, at the current pose.</summary>
    public void Rebuild()
    {
        TargetPose(out var position, out var rotation);
        RemoveShapes();
        Shapes.Clear();
        ShapeOwners.Clear();
        Solo = Colliders.Count == 1 ? Colliders[0] : null;
        SoloId = Solo?._id ?? 0;
        SoloTrigger = Solo?.IsTrigger ?? false;
        CollidersOnOwnObject = true;
        Body.Position = position.ToJ();
        Body.Orientation = rotation.ToJ();
        var toBody = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        for (int k = 0; k < Colliders.Count; k++)
        {
            var c = Colliders[k];
            int before = Shapes.Count;
            var colliderToBody = Controller is null ? c.Transform.LocalToWorldMatrix * toBody : Matrix4x4.Identity;
            c._builtToBody = colliderToBody;
            c._builtVersion = c.Transform.Version;
            CollidersOnOwnObject &= ReferenceEquals(c.Transform, Transform);
            c.AddShapes(Shapes, colliderToBody);
            for (int i = before; i < Shapes.Count; i++)
            {
                ShapeOwners.Add(c);
            }
        }
        // The broadphase keeps the new shapes' pairs by whether the body is dynamic: it must know before they go in.
        _isDynamic = Rigid is { IsKinematic: false } && Controller is null;
        // One by one: the list handed over as a sequence would cost an enumerator at every rebuild.
        for (int i = 0; i < Shapes.Count; i++)
        {
            Body.AddShape(Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        ApplyMotion();
        SyncedVersion = Transform.Version;
        SyncedScale = Transform.LossyScale;
        StepTarget = position;
    }

    // Jitter looks a shape up in its body's list to remove it, so shapes taken out one by one cost the
    // square of their number: a terrain of tens of thousands of triangles would take seconds. Clearing
    // them all at once is linear but copies the list, so a body of a few shapes (rebuilt in a running
    // game, where nothing may allocate) still goes one by one, from the last.
    private void RemoveShapes()
    {
        var shapes = Body.Shapes;
        if (shapes.Count > ShapesRemovedOneByOne)
        {
            Body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            Body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private const int ShapesRemovedOneByOne = 64;

    /// <summary>
    /// Puts a kinematic body or a controller's capsule at a pose. Jitter's own setters take each shape out of
    /// the broadphase tree and put it back with a search for its overlaps, twice for a turn and a place:
    /// a crowd of a thousand moving bodies placed before each step and after it spent most of the step so.
    /// Here a shape is put back only once it leaves the room its tree entry keeps around it, as Jitter does
    /// with the bodies it moves itself; its bounds are always brought up to date, so queries and triggers
    /// see it where it is.
    /// </summary>
    public void Place(in JVector position, in JQuaternion orientation)
    {
        ref var data = ref Body.Data;
        data.Position = position;
        data.Orientation = orientation;
        // A placed body leaves the contact points it had where they were, as Jitter's setters do.
        Body.ClearContactCache();
        var tree = World.Jitter.DynamicTree;
        var shapes = Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape);
            }
        }
        // Kept awake as Jitter's setters keep a placed body: its time toward sleep starts again.
        Body.SetActivationState(true);
    }

    /// <summary>
    /// Looks for the overlaps of the body's shapes afresh: the broadphase kept no pair of two bodies that
    /// were not dynamic, and a body that turns dynamic (a snake gone limp in a crowd) must collide with them.
    /// </summary>
    public void PairAgain()
    {
        var tree = World.Jitter.DynamicTree;
        var shapes = Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            tree.Update(shapes[i]);
        }
    }

    /// <summary>
    /// Takes the link out of play while its component is off, keeping its Jitter body in the world without
    /// shapes and at rest, so the component switched on again takes it back instead of making a new one.
    /// </summary>
    public void Park()
    {
        RemoveShapes();
        Shapes.Clear();
        ShapeOwners.Clear();
        Colliders.Clear();
        Solo = null;
        SoloId = 0;
        SoloTrigger = false;
        if (Body.MotionType != MotionType.Static)
        {
            Body.Velocity = Jitter2.LinearMath.JVector.Zero;
            Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
        Body.AffectedByGravity = false;
        _isDynamic = false;
    }

    /// <summary>Brings a parked link back as a new one starts (the rebuild that follows gives it shapes and motion).</summary>
    public void Unpark()
    {
        Removed = false;
        ReportedBadPose = false;
        SyncedVersion = int.MinValue;
        StepTarget = default;
        _isDynamic = Rigid is { IsKinematic: false } && Controller is null;
    }

    /// <summary>
    /// True when a collider of this rigid body moved, turned or was scaled relative to the body since the
    /// shapes were built (its own object scaled, or a child collider's object moved under the body).
    /// </summary>
    public bool CollidersMovedOnBody()
    {
        if (Rigid is null)
        {
            return false;
        }
        bool have = false;
        Matrix4x4 toBody = default;
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int version = c.Transform.Version;
            if (version == c._builtVersion)
            {
                continue;
            }
            if (!have)
            {
                var t = Transform;
                toBody = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
                have = true;
            }
            if (!Same(c.Transform.LocalToWorldMatrix * toBody, c._builtToBody))
            {
                return true;
            }
            // Only the body moved, carrying the collider along.
            c._builtVersion = version;
        }
        return false;
    }

    /// <summary>
    /// Writes the pose the solver gave the body to its object. Colliders that sat where they were built on
    /// the body are carried along and stay there, so the next step need not work that out again.
    /// </summary>
    public void WritePose(Vector3 position, Quaternion rotation)
    {
        if (CollidersOnOwnObject)
        {
            // They move with the object itself and nothing below it can shift them.
            Transform.SetPositionAndRotation(position, rotation);
            SyncedVersion = Transform.Version;
            return;
        }
        var colliders = Colliders;
        bool inPlace = true;
        for (int i = 0; i < colliders.Count && inPlace; i++)
        {
            var c = colliders[i];
            inPlace = c.Transform.Version == c._builtVersion;
        }
        Transform.SetPositionAndRotation(position, rotation);
        SyncedVersion = Transform.Version;
        if (inPlace)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                c._builtVersion = c.Transform.Version;
            }
        }
    }

    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float turn = 1e-4f;
        const float shift = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < turn && MathF.Abs(a.M12 - b.M12) < turn && MathF.Abs(a.M13 - b.M13) < turn
            && MathF.Abs(a.M21 - b.M21) < turn && MathF.Abs(a.M22 - b.M22) < turn && MathF.Abs(a.M23 - b.M23) < turn
            && MathF.Abs(a.M31 - b.M31) < turn && MathF.Abs(a.M32 - b.M32) < turn && MathF.Abs(a.M33 - b.M33) < turn
            && MathF.Abs(a.M41 - b.M41) < shift && MathF.Abs(a.M42 - b.M42) < shift && MathF.Abs(a.M43 - b.M43) < shift;
    }

    /// <summary>Sets the Jitter motion type and mass from the rigid body's settings.</summary>
    public void ApplyMotion()
    {
        _isDynamic = Rigid is { IsKinematic: false } && Controller is null;
        if (_isDynamic)
        {
            Body.MotionType = MotionType.Dynamic;
            float mass = MathF.Max(Rigid!.Mass, 1e-4f);
            try
            {
                Body.SetMassInertia(mass);
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException)
            {
                // Triangle shapes have no volume, and shapes scaled down to nothing leave an inertia that
                // cannot be inverted: fall back to a plain inertia for such a body.
                var inertia = Jitter2.LinearMath.JSymmetricMatrix.Identity;
                Body.SetMassInertia(inertia, mass);
            }
            Body.AffectedByGravity = Rigid.UseGravity;
            Body.Restitution = System.Math.Clamp(Rigid.Bounciness, 0f, 1f);
            Body.Damping = (System.Math.Clamp(Rigid.Drag * 0.01f, 0f, 1f), System.Math.Clamp(Rigid.AngularDrag * 0.01f, 0f, 1f));
        }
        else
        {
            Body.MotionType = IsStatic ? MotionType.Static : MotionType.Kinematic;
            Body.AffectedByGravity = false;
        }
    }
}
