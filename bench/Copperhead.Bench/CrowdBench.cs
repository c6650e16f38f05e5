namespace Copperhead.Bench;

/// <summary>
/// What a crowd of snakes costs: a headless River Camp frame with full automatic fire at 0, 100, 300 and
/// 1,000 snakes. The cost should grow in step with the count (1,000 snakes at most 11 times 100) and a
/// steady frame allocates nothing. The snakes still about when each size ends are printed beside it (the
/// run fails if the player died or time stopped). The same frame with the snakes spread over the meadow
/// shows how much of the growth is the ring's crowd getting denser, and the bytes on the game's own thread
/// leave out what the runtime's threads allocate meanwhile (the managed bytes a frame count every thread).
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    private static readonly int[] Sizes = [0, 100, 300, 1000];

    /// <summary>Snakes still about at the end of each size's measured frames.</summary>
    internal static readonly Dictionary<(int Snakes, bool Spread), int> Alive = new();

    public string Name => "crowds";

    public void Run(BenchReport report)
    {
        var frames = MicroRun.Of<CrowdBenchmarks>();
        foreach (int n in Sizes)
        {
            double ms = frames.Nanoseconds(nameof(CrowdBenchmarks.Frame), n) / 1e6;
            string about = Alive.TryGetValue((n, false), out int alive) ? $"ms ({alive} snakes about at the end)" : "ms";
            report.Figure($"level frame, full fire, {n} snakes", ms, about, n == 1000 ? "< 4" : null);
        }
        double ratio = frames.Nanoseconds(nameof(CrowdBenchmarks.Frame), 1000) / frames.Nanoseconds(nameof(CrowdBenchmarks.Frame), 100);
        report.Figure("1,000 snakes over 100", ratio, "x", "<= 11: linear");
        foreach (int n in Sizes)
        {
            report.Figure($"level frame, full fire, {n} snakes, managed bytes", frames.Bytes(nameof(CrowdBenchmarks.Frame), n), "B/frame", "0");
        }
        var spread = MicroRun.Of<SpreadCrowdBenchmarks>();
        foreach (int n in new[] { 100, 1000 })
        {
            double ms = spread.Nanoseconds(nameof(CrowdBenchmarks.Frame), n) / 1e6;
            string about = Alive.TryGetValue((n, true), out int alive) ? $"ms ({alive} snakes about at the end)" : "ms";
            report.Figure($"level frame, full fire, {n} snakes spread over the meadow", ms, about);
        }
        report.Figure("1,000 snakes over 100, spread over the meadow", spread.Nanoseconds(nameof(CrowdBenchmarks.Frame), 1000) / spread.Nanoseconds(nameof(CrowdBenchmarks.Frame), 100), "x");
        var (bytes, frameCount) = GameThreadBytes(1000);
        report.Figure($"level frame, full fire, 1000 snakes, bytes on the game's thread over {frameCount} frames", bytes, "B", "0");
    }

    // Every byte the frames themselves allocate on the thread that runs them, once a minute of play is over
    // (every snake near enough has struck once, Jitter's pools of contacts are as full as the crowd makes them).
    private static (long Bytes, int Frames) GameThreadBytes(int snakes)
    {
        const int Frames = 1800;
        var run = RiverCampBench.Level(snakes, firing: true);
        var (clock, gun) = RiverCampBench.Parts();
        for (int i = 0; i < 3600; i++)
        {
            RiverCampBench.KeepPlaying(clock, gun);
            run.Step(1f / 60f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            RiverCampBench.KeepPlaying(clock, gun);
            run.Step(1f / 60f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        RiverCampBench.CheckStillPlaying(snakes);
        return (bytes, Frames);
    }
}
