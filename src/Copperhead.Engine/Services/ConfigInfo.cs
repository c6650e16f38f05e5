namespace Copperhead.Engine.Services;

/// <summary>What is known about the last fetch of remote configuration.</summary>
/// <param name="LastFetchStatus">how it ended</param>
/// <param name="LastFetchFailureReason">why it failed, when it did</param>
/// <param name="FetchTime">when values last arrived (UTC); <see cref="DateTime.MinValue"/> before the first</param>
/// <param name="ThrottledEndTime">until when fetches are refused (UTC); <see cref="DateTime.MinValue"/> when they are not</param>
/// <param name="Problem">a plain description of the last failure, for logs</param>
public readonly record struct ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime,
    string Problem);
