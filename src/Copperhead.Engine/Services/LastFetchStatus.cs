namespace Copperhead.Engine.Services;

/// <summary>How the last fetch of remote configuration ended.</summary>
public enum LastFetchStatus
{
    /// <summary>Values arrived and wait to be activated.</summary>
    Success = 0,

    /// <summary>No values arrived; see <see cref="FetchFailureReason"/>.</summary>
    Failure = 1,

    /// <summary>A fetch is still under way (or none has been made).</summary>
    Pending = 2,
}
