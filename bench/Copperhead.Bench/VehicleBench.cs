namespace Copperhead.Bench;

/// <summary>
/// Frames with the game's vehicles and diagnostics running: the range while the jeep is driven round with
/// its camera following, and the diagnostics scene's remote configuration panel and banners.
/// </summary>
public sealed class VehicleBench : IBenchmark
{
    public string Name => "vehicles";

    public void Run(BenchReport report)
    {
        var frames = MicroRun.Of<VehicleBenchmarks>();
        report.Allocation("range frame while driving the jeep, managed bytes", frames.Allocated(nameof(VehicleBenchmarks.DrivingFrame)), "B/frame");
        report.Figure("range frame while driving the jeep", frames.Nanoseconds(nameof(VehicleBenchmarks.DrivingFrame)) / 1000.0, "us");
        report.Allocation("diagnostics frame (panel, banners), managed bytes", frames.Allocated(nameof(VehicleBenchmarks.DiagnosticsFrame)), "B/frame");
        report.Figure("diagnostics frame (panel, banners)", frames.Nanoseconds(nameof(VehicleBenchmarks.DiagnosticsFrame)) / 1000.0, "us");
    }
}
