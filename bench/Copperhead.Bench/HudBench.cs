namespace Copperhead.Bench;

/// <summary>
/// The weapons range's frames with the HUD: behind the in-game menu (its windows, buttons and help list)
/// and in play (ammo box, weapon bar, crosshair, pick-up prompt and messages, play time).
/// </summary>
public sealed class HudBench : IBenchmark
{
    public string Name => "hud";

    public void Run(BenchReport report)
    {
        var frames = MicroRun.Of<HudBenchmarks>();
        report.Allocation("weapons range frame behind the menu, managed bytes", frames.Allocated(nameof(HudBenchmarks.MenuFrame)), "B/frame");
        report.Figure("weapons range frame behind the menu", frames.Nanoseconds(nameof(HudBenchmarks.MenuFrame)) / 1000.0, "us");
        report.Allocation("weapons range frame in play with the HUD, managed bytes", frames.Allocated(nameof(HudBenchmarks.PlayFrame)), "B/frame");
        report.Figure("weapons range frame in play with the HUD", frames.Nanoseconds(nameof(HudBenchmarks.PlayFrame)) / 1000.0, "us");
    }
}
