namespace Copperhead.Engine.Core;

/// <summary>Pauses a routine until the end of this frame, after drawing and the GUI pass.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance: yielding it allocates nothing.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
