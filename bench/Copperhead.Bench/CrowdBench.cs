using System.Diagnostics;
using Copperhead.Engine;
using Copperhead.Game.Flow;
using Copperhead.Game.Weapons;

namespace Copperhead.Bench;

/// <summary>
/// What a crowd of snakes costs: a headless River Camp frame with full automatic fire at 0, 100, 300 and
/// 1,000 snakes. The cost should grow in step with the count (1,000 snakes at most 11 times 100) and a
/// steady frame allocates nothing. The ratio is also taken in interleaved rounds of the two crowds side by
/// side, so that a change in the machine's load (printed before and after) falls on both alike. The snakes still about when each size ends are printed beside it (the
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
        Console.WriteLine($"  load average before: {BenchLoad.Read()}");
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
        var (median, lowest, highest, rounds) = InterleavedRatio();
        report.Figure($"1,000 snakes over 100, median of {rounds} interleaved rounds (lowest {lowest:F2}, highest {highest:F2})", median, "x", "<= 11: linear");
        Console.WriteLine($"  load average after: {BenchLoad.Read()}");
    }

    // Both levels loaded side by side, and rounds of frames of each in turn (the one that goes first changes
    // every round): the ratio of each round's two means, as the median of all rounds.
    private static (double Median, double Lowest, double Highest, int Rounds) InterleavedRatio()
    {
        const int Rounds = 9;
        const int Frames = 300;
        var small = Playing(100);
        var large = Playing(1000);
        var ratios = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            bool smallFirst = round % 2 == 0;
            double first = MeanFrameSeconds(smallFirst ? small : large, Frames);
            double second = MeanFrameSeconds(smallFirst ? large : small, Frames);
            ratios.Add(smallFirst ? second / first : first / second);
        }
        foreach (var (run, _, _, snakes) in new[] { small, large })
        {
            run.Loop.MakeCurrent();
            RiverCampBench.CheckStillPlaying(snakes);
        }
        ratios.Sort();
        return (ratios[Rounds / 2], ratios[0], ratios[^1], Rounds);
    }

    private static (HeadlessRunner Run, GameTime Clock, WeaponScript Gun, int Snakes) Playing(int snakes)
    {
        var run = RiverCampBench.Level(snakes, firing: true);
        var (clock, gun) = RiverCampBench.Parts();
        // The JIT's last tiers for this engine's frames.
        for (int i = 0; i < 300; i++)
        {
            RiverCampBench.KeepPlaying(clock, gun);
            run.Step(1f / 60f);
        }
        return (run, clock, gun, snakes);
    }

    private static double MeanFrameSeconds((HeadlessRunner Run, GameTime Clock, WeaponScript Gun, int Snakes) level, int frames)
    {
        level.Run.Loop.MakeCurrent();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            RiverCampBench.KeepPlaying(level.Clock, level.Gun);
            level.Run.Step(1f / 60f);
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds / frames;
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
