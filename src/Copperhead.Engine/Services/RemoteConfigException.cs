namespace Copperhead.Engine.Services;

/// <summary>A fetch of remote configuration that brought no values; the reason says whether to wait or give up.</summary>
public sealed class RemoteConfigException : Exception
{
    /// <summary>A failure for <paramref name="reason"/>, described by <paramref name="message"/>.</summary>
    public RemoteConfigException(FetchFailureReason reason, string message, Exception? inner = null)
        : base(message, inner)
    {
        Reason = reason;
    }

    /// <summary>Why the fetch failed.</summary>
    public FetchFailureReason Reason { get; }
}
