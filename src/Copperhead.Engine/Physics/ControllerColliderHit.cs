using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Physics;

/// <summary>A collider touched by a character controller's move. Reused between moves: keep the values.</summary>
public sealed class ControllerColliderHit
{
    /// <summary>The controller that moved.</summary>
    public CharacterController Controller { get; internal set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The touched collider's rigid body, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The touched collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The touched collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the contact, pointing toward the controller.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The direction the capsule was moving in when it touched (up, sideways or down).</summary>
    public Vector3 MoveDirection { get; internal set; }

    /// <summary>How far the capsule had moved in that direction when it touched.</summary>
    public float MoveLength { get; internal set; }
}
