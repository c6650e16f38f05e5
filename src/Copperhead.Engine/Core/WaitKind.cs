namespace Copperhead.Engine.Core;

/// <summary>What a paused routine waits for.</summary>
internal enum WaitKind
{
    Frame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedUpdate,
    Routine,
    Custom,
}
