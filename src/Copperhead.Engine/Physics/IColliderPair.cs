namespace Copperhead.Engine.Physics;

/// <summary>Two colliders the world tracks together (a contact or a trigger overlap).</summary>
internal interface IColliderPair
{
    Collider A { get; }

    Collider B { get; }
}
