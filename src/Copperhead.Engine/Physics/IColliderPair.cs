namespace Copperhead.Engine.Physics;

/// <summary>
/// Two colliders the world tracks together (a contact or a trigger overlap), with the times each had left
/// the world when the pair was noted: a pair whose colliders left since is forgotten, wherever it lies.
/// </summary>
internal interface IColliderPair
{
    Collider A { get; }

    Collider B { get; }

    int LeftA { get; }

    int LeftB { get; }
}
