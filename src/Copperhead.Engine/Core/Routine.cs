using System.Collections;

namespace Copperhead.Engine.Core;

/// <summary>
/// A timed routine: an iterator that pauses by yielding null (one frame), a <see cref="WaitForSeconds"/>
/// (game time), a <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, a <see cref="CustomWait"/>, another <see cref="Routine"/> or a nested
/// iterator (started as a routine and waited for).
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Iterator;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal Routine? Awaited;
    internal CustomWait? Custom;
    internal int LastStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator iterator)
    {
        Owner = owner;
        Iterator = iterator;
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}
