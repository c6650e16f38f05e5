namespace Copperhead.Bench;

/// <summary>
/// What a crowd of snakes costs: a headless River Camp frame with full automatic fire at 0, 100, 300 and
/// 1,000 snakes. The cost should grow in step with the count (1,000 snakes at most 11 times 100) and a
/// steady frame allocates nothing. The snakes still about when each size ends are printed beside it (the
/// run fails if the player died or time stopped).
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    private static readonly int[] Sizes = [0, 100, 300, 1000];

    /// <summary>Snakes still about at the end of each size's measured frames.</summary>
    internal static readonly Dictionary<int, int> Alive = new();

    public string Name => "crowds";

    public void Run(BenchReport report)
    {
        var frames = MicroRun.Of<CrowdBenchmarks>();
        foreach (int n in Sizes)
        {
            double ms = frames.Nanoseconds(nameof(CrowdBenchmarks.Frame), n) / 1e6;
            string about = Alive.TryGetValue(n, out int alive) ? $"ms ({alive} snakes about at the end)" : "ms";
            report.Figure($"level frame, full fire, {n} snakes", ms, about, n == 1000 ? "< 4" : null);
        }
        double ratio = frames.Nanoseconds(nameof(CrowdBenchmarks.Frame), 1000) / frames.Nanoseconds(nameof(CrowdBenchmarks.Frame), 100);
        report.Figure("1,000 snakes over 100", ratio, "x", "<= 11: linear");
        foreach (int n in Sizes)
        {
            report.Figure($"level frame, full fire, {n} snakes, managed bytes", frames.Bytes(nameof(CrowdBenchmarks.Frame), n), "B/frame", "0");
        }
    }
}
