namespace Copperhead.Engine.Physics;

/// <summary>Two colliders in contact, with the Jitter shape ids of the latest touching shapes (lower id first).</summary>
internal struct ContactPair : IColliderPair
{
    public Collider A { get; init; }

    public Collider B { get; init; }

    public ulong ShapeLow;
    public ulong ShapeHigh;
}
