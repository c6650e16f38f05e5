namespace Copperhead.App.Testing;

/// <summary>
/// Threads that only spin, to load the machine for a benchmark's heavy-load rounds as other work would;
/// they stop when disposed. The machine's load averages are read from /proc/loadavg where there is one.
/// </summary>
internal sealed class BusyLoad : IDisposable
{
    private readonly List<Thread> _threads = new();
    private volatile bool _stop;

    public BusyLoad(int threads)
    {
        for (int i = 0; i < threads; i++)
        {
            var t = new Thread(Spin) { IsBackground = true, Name = "busy load " + i };
            t.Start();
            _threads.Add(t);
        }
    }

    private void Spin()
    {
        long n = 0;
        while (!_stop)
        {
            n++;
        }
        GC.KeepAlive(n);
    }

    /// <summary>The 1, 5 and 15 minute load averages and the core count, or "unknown".</summary>
    public static string Averages()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Threads runnable on the machine right now (the load averages' own count, before any averaging), or
    /// -1 where it cannot be read: a round too short to move the one-minute average still shows here.
    /// </summary>
    public static int Runnable()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return int.Parse(parts[3].Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or IndexOutOfRangeException or FormatException)
        {
            return -1;
        }
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var t in _threads)
        {
            t.Join();
        }
    }
}
