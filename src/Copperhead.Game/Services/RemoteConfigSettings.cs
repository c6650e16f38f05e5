using Copperhead.Engine.Core;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Services;

/// <summary>
/// Where the remote configuration comes from, as the content file data/RemoteConfig.json gives it: the
/// server's address and how long to wait for it (to connect, to start answering, for the whole answer) and
/// between asks. Out-of-range times are brought back
/// into range with a warning.
/// </summary>
public class RemoteConfigSettings
{
    public string address = "";
    public bool enabled = true;
    public float timeoutSeconds = 10f;
    public float connectTimeoutSeconds = 5f;
    public float firstByteTimeoutSeconds = 8f;
    public float minimumFetchIntervalSeconds = 30f;

    /// <summary>The client's options, times limited to sane ranges (0.1 s to 2 min; up to a day between asks).</summary>
    public RemoteConfigOptions ToOptions() => new()
    {
        Address = string.IsNullOrWhiteSpace(address) ? null : address.Trim(),
        Enabled = enabled,
        Timeout = TimeSpan.FromSeconds(Limit(nameof(timeoutSeconds), timeoutSeconds, 0.1f, 120f)),
        ConnectTimeout = TimeSpan.FromSeconds(Limit(nameof(connectTimeoutSeconds), connectTimeoutSeconds, 0.1f, 120f)),
        FirstByteTimeout = TimeSpan.FromSeconds(Limit(nameof(firstByteTimeoutSeconds), firstByteTimeoutSeconds, 0.1f, 120f)),
        MinimumFetchInterval = TimeSpan.FromSeconds(Limit(nameof(minimumFetchIntervalSeconds), minimumFetchIntervalSeconds, 0f, 86400f)),
    };

    private static float Limit(string name, float value, float min, float max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        Log.Warning($"RemoteConfigSettings: {name} {value} is outside {min}..{max}; {System.Math.Clamp(value, min, max)} is used");
        return System.Math.Clamp(value, min, max);
    }
}
