using System.Globalization;
using Raylib_cs;
using Xunit.Abstractions;

namespace Copperhead.App.Tests;

/// <summary>
/// Plays the range in the real window at 1280 x 720 with the shipped quality preset and reports where the
/// frame time went (a figure to read, never a pass mark: machines differ), and keeps the frame it saved,
/// which must show the sun's shadows. It runs alone, after the other window tests: its figure is then not
/// the share of a machine busy with them, nor does its full-size window slow their timing-sensitive runs.
/// Skips where there is no display (run under xvfb-run to include it).
/// </summary>
[Collection(FrameTimingCollection.Name)]
public class RangeFrameTimeTests
{
    private static readonly string[] Figures = ["frame.ms", "frame.simulation.ms", "frame.render.ms", "frame.shadows.ms", "frame.present.ms"];

    private readonly ITestOutputHelper _output;

    public RangeFrameTimeTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void TheRangeAtTheDefaultPresetReportsItsFrameTimeAndShowsTheSunsShadows()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string shot = Path.Combine(AppContext.BaseDirectory, "range-default-preset.png");
        string reportPath = Path.Combine(Path.GetTempPath(), $"copperhead-frametime-{Environment.ProcessId}.report");
        try
        {
            var (code, output) = AppRunner.Run("--frames", "150", "--report", reportPath, "--screenshot", shot);
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = File.ReadAllLines(reportPath).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);

            // The first 60 frames (loading, the static batches forming) and the saved one are left out of the figures.
            Assert.Equal("89", facts["frame.measured"]);
            var ms = Figures.ToDictionary(f => f, f => double.Parse(facts[f], CultureInfo.InvariantCulture));
            string line = $"range at 1280 x 720, default preset: {ms["frame.ms"]:F2} ms a frame ({1000.0 / ms["frame.ms"]:F0} fps): "
                + $"simulation {ms["frame.simulation.ms"]:F2}, render {ms["frame.render.ms"]:F2}, shadow pass {ms["frame.shadows.ms"]:F2}, present {ms["frame.present.ms"]:F2} ms";
            _output.WriteLine(line);
            File.WriteAllText(Path.ChangeExtension(shot, ".txt"), line + "\n");
            Assert.All(ms.Values, v => Assert.True(v >= 0.0));
            Assert.True(ms["frame.shadows.ms"] > 0.0, "the default preset should draw the sun's shadow map");
            double parts = ms["frame.simulation.ms"] + ms["frame.render.ms"] + ms["frame.shadows.ms"] + ms["frame.present.ms"];
            Assert.Equal(ms["frame.ms"], parts, 0.01);

            // The crate ahead and to the right throws its shadow to its left onto the grass.
            var image = Raylib.LoadImage(shot);
            try
            {
                var shaded = Raylib.GetImageColor(image, 930, 515);
                var open = Raylib.GetImageColor(image, 800, 560);
                Assert.True(shaded.G < open.G * 0.6f && shaded.G > shaded.B, $"the grass beside the crate should lie in its shadow: {shaded} against open grass {open}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(reportPath);
        }
    }
}
