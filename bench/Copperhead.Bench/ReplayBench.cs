using Copperhead.Engine.Input;

namespace Copperhead.Bench;

/// <summary>
/// What recording a run costs: the recorder's time and managed bytes for a frame of busy play (keys going
/// down and up, the mouse moving every frame, vsync's uneven frame times), the demo file's size for a
/// minute of such play at 60 and 144 frames a second against the goal of under 100 KB, and the time to
/// play a frame back.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";

    public void Run(BenchReport report)
    {
        var frames = MicroRun.Of<ReplayBenchmarks>();
        report.Figure("recording a frame of busy play (with the scripted backend's poll)", frames.Nanoseconds(nameof(ReplayBenchmarks.RecordFrame)) / 1000.0, "us");
        report.Figure("recording a frame of busy play, managed bytes", frames.Bytes(nameof(ReplayBenchmarks.RecordFrame)), "B/frame", "0");
        report.Figure("playing a frame back", frames.Nanoseconds(nameof(ReplayBenchmarks.PlayFrame)) / 1000.0, "us");
        report.Figure("playing a frame back, managed bytes", frames.Bytes(nameof(ReplayBenchmarks.PlayFrame)), "B/frame", "0");
        foreach (int hertz in new[] { 60, 144 })
        {
            report.Figure($"a minute of busy play at {hertz} Hz, as a file", DemoFile.ToBytes(ReplayBenchmarks.Minute(hertz)).Length / 1024.0, "KB", "< 100");
        }
    }
}
