namespace Copperhead.Engine.Services;

/// <summary>Where the remote configuration comes from and how patiently it is asked for.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>The address of the configuration file (http or https); null: none configured.</summary>
    public string? Address { get; init; }

    /// <summary>False switches remote configuration off.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>
    /// The longest a whole fetch may take, from asking to the answer's last byte (redirects included); a
    /// server that stalls or trickles its answer fails the fetch when it runs out.
    /// </summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The longest the connection to the server may take to open.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The longest the server may take to start answering (its headers) once asked, connecting included.</summary>
    public TimeSpan FirstByteTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>The least time between two requests to the server; asking sooner is refused as throttled.</summary>
    public TimeSpan MinimumFetchInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest answer accepted, in bytes.</summary>
    public int MaxAnswerBytes { get; init; } = 64 * 1024;

    /// <summary>The longest wait the server may ask for before it is asked again.</summary>
    public TimeSpan MaxServerThrottle { get; init; } = TimeSpan.FromHours(1);
}
