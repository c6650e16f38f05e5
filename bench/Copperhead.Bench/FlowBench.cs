using System.Diagnostics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Flow;

namespace Copperhead.Bench;

/// <summary>
/// The game flow: how long the loading screen takes to bring the level in (from the load's start to the
/// level's first frame), and what a frame of the test range's running level allocates.
/// </summary>
public sealed class FlowBench : IBenchmark
{
    public string Name => "flow";

    public void Run(BenchReport report)
    {
        var times = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            times.Add(LoadThroughLoadingScreen());
        }
        // The first loads warm up the reader and the JIT; a player's first load is like the first figure.
        report.Figure("first load of the level through the loading screen", times[0], "ms", "< 500");
        var warm = times.Skip(2).ToList();
        report.Figure("later loads of the level, mean", warm.Average(), "ms", "< 500");
        report.Figure("later loads of the level, slowest", warm.Max(), "ms", "< 500");

        var frames = MicroRun.Of<FlowBenchmarks>();
        report.Allocation("range frame with the level running, managed bytes", frames.Allocated(nameof(FlowBenchmarks.RangeFrame)), "B/frame");
        report.Figure("range frame with the level running", frames.Nanoseconds(nameof(FlowBenchmarks.RangeFrame)) / 1000.0, "us");
    }

    internal static HeadlessRunner Runner()
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        return new HeadlessRunner(GameSetup.Create() with { ContentRoot = root });
    }

    private static double LoadThroughLoadingScreen()
    {
        var run = Runner();
        run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Loading"));
        var clock = Stopwatch.StartNew();
        while (run.Scenes.ActiveScene.Name != "RiverCamp" && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            run.Step(1f / 60f);
        }
        run.Step(1f / 60f);
        return clock.Elapsed.TotalMilliseconds;
    }
}
