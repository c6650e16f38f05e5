/*
 * Takes its times from one BenchmarkDotNet run of HookBenchmarks, then counts allocations in
 * separate passes, each on a fresh instance.
 */
namespace Copperhead.Bench;

/// <summary>Cost of the frame loop's hook calls and the managed bytes a steady frame allocates.</summary>
public sealed class CoreBench : IBenchmark
{
    public string Name => "core";

    public void Run(BenchReport report)
    {
        var run = MicroRun.Of<HookBenchmarks>();
        report.Figure($"frame hook call, {HookBenchmarks.Behaviours:N0} behaviours", run.Nanoseconds(nameof(HookBenchmarks.FrameHookCall)), "ns per call", "< 20");
        report.Figure("plain virtual call (the least a hook can cost)", run.Nanoseconds(nameof(HookBenchmarks.PlainVirtualCall)), "ns per call");
        report.Figure("frame hook call / plain virtual call", run.Ratio(nameof(HookBenchmarks.FrameHookCall), nameof(HookBenchmarks.PlainVirtualCall)), "x");
        // An operation here is one behaviour's share of a frame, so the scale restores the whole
        // frame: 0.024 bytes each times 1,000 prints 24.
        report.Allocation("managed bytes per frame, 1,000 behaviours", run.Allocated(nameof(HookBenchmarks.FrameHookCall)), "bytes", HookBenchmarks.Behaviours);
        // One operation is already a whole frame (500 objects with two routines each), so the
        // scale stays 1.
        report.Allocation("managed bytes per steady frame, 1,000 routines waiting", run.Allocated(nameof(HookBenchmarks.SteadyFrameWithRoutines)), "bytes");
    }
}
