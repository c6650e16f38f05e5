using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Physics;

/// <summary>The nearest hit of a ray, sphere or capsule cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal;

    /// <summary>How far the cast travelled before the hit.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The rigid body's transform when the collider belongs to one, otherwise the collider's own.</summary>
    public readonly Transform Transform => RigidBody is { } rb ? rb.Transform : Collider.Transform;
}
