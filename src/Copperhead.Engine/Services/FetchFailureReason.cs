namespace Copperhead.Engine.Services;

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure.</summary>
    Invalid = 0,

    /// <summary>Asked again too soon: by the client's minimum interval, or the server said to wait.</summary>
    Throttled = 1,

    /// <summary>The server could not be reached, timed out, failed or answered with something unusable.</summary>
    Error = 2,
}
