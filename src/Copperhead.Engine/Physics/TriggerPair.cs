namespace Copperhead.Engine.Physics;

/// <summary>A trigger collider and a collider overlapping it.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B) : IColliderPair
{
    public int LeftA { get; } = A._timesLeft;

    public int LeftB { get; } = B._timesLeft;

    /// <summary>False once either collider left the world after the pair was noted.</summary>
    public bool IsCurrent => A._timesLeft == LeftA && B._timesLeft == LeftB;
}
