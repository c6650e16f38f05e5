namespace Copperhead.Bench;

/// <summary>The machine's load while a benchmark runs: the 1, 5 and 15 minute load averages (Linux).</summary>
public static class BenchLoad
{
    public static string Read()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
