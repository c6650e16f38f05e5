/*
 * Runs the benchmarks of SceneBenchmarks as one set, then looks up each result by method name and
 * reports it, with times scaled from nanoseconds to the unit printed beside them.
 */
namespace Copperhead.Bench;

/// <summary>Loading the largest content scene, copying a 50-object template, and animation frames.</summary>
public sealed class SceneBench : IBenchmark
{
    public string Name => "scenes";

    public void Run(BenchReport report)
    {
        // Only the labels below use these two values; the figures themselves come from the
        // benchmark run.
        var (largest, objects) = SceneBenchmarks.Largest();
        var run = MicroRun.Of<SceneBenchmarks>();
        report.Figure($"read and check {largest.DisplayName} ({objects} objects)", run.Nanoseconds(nameof(SceneBenchmarks.ReadScene)) / 1e6, "ms");
        report.Figure("the same file read into a System.Text.Json document", run.Nanoseconds(nameof(SceneBenchmarks.RawJsonRead)) / 1e6, "ms");
        // The scene reader's time over the plain parse of the same file: 6 ms against 2 ms would
        // show as 3 x.
        report.Figure("read and check / plain JSON read", run.Ratio(nameof(SceneBenchmarks.ReadScene), nameof(SceneBenchmarks.RawJsonRead)), "x");
        report.Figure($"load {largest.DisplayName} (read, check, build, swap)", run.Nanoseconds(nameof(SceneBenchmarks.LoadScene)) / 1e6, "ms");
        // Divided by 1000 rather than 1e6, so 45,000 ns shows as 45 us.
        report.Figure("instantiate and destroy a 50-object template", run.Nanoseconds(nameof(SceneBenchmarks.InstantiateAndDestroy)) / 1000.0, "us");
        report.Figure("instantiate and destroy a 50-object template, managed bytes", run.Bytes(nameof(SceneBenchmarks.InstantiateAndDestroy)), "bytes");
        report.Figure("frame with 200 animated objects (half cross-fading)", run.Nanoseconds(nameof(SceneBenchmarks.AnimationFrame)) / 1000.0, "us");
        report.Allocation("managed bytes per frame, 200 animated objects cross-fading", run.Allocated(nameof(SceneBenchmarks.AnimationFrame)), "bytes");
        // Measured by a benchmark method of its own, apart from the cross-fading frame above.
        report.Allocation("managed bytes per steady frame, 200 animated objects", run.Allocated(nameof(SceneBenchmarks.SteadyAnimationFrame)), "bytes");
    }
}
