namespace Copperhead.Engine.Core;

/// <summary>Hands out one index per kind of engine state, so an engine finds its state by array index.</summary>
internal static class StateSlot
{
    private static int _count;

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}
