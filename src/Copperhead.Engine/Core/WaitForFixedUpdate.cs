namespace Copperhead.Engine.Core;

/// <summary>Pauses a routine until after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance: yielding it allocates nothing.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
