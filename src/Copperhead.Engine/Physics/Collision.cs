using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Physics;

/// <summary>
/// What a behaviour learns about a collision that began. The engine reuses these objects between physics
/// steps: keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private ContactPoint _contact;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other rigid body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => RigidBody is { } rb ? rb.Transform : Collider.Transform;

    /// <summary>The scene object of <see cref="Transform"/>.</summary>
    public SceneObject SceneObject => Transform.SceneObject;

    /// <summary>The other object's velocity minus the receiver's, just before they touched.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>How many contact points there are.</summary>
    public int ContactCount => 1;

    /// <summary>The contact point at <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if (index != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "a collision has one contact point");
        }
        return _contact;
    }

    internal void Set(Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contact = new ContactPoint(point, normal);
    }
}
