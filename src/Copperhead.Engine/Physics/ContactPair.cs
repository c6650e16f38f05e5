namespace Copperhead.Engine.Physics;

/// <summary>Two colliders in contact, with the Jitter shape ids of the latest touching shapes (lower id first).</summary>
internal struct ContactPair : IColliderPair
{
    public ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
        LeftA = a._timesLeft;
        LeftB = b._timesLeft;
    }

    public Collider A { get; }

    public Collider B { get; }

    public int LeftA { get; }

    public int LeftB { get; }

    /// <summary>False once either collider left the world after the pair was noted (a default pair has none).</summary>
    public readonly bool IsCurrent => A is not null && A._timesLeft == LeftA && B._timesLeft == LeftB;

    public ulong ShapeLow;
    public ulong ShapeHigh;
}
