namespace Copperhead.Engine.Core;

/// <summary>The slot of one kind of engine state.</summary>
internal static class StateSlotOf<T>
{
    internal static readonly int Index = StateSlot.Next();
}
