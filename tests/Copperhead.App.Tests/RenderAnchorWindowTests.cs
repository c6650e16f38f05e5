using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// The render benchmark's raw programs must draw what the engine draws, or their frame rates say nothing
/// about the engine's: in the real window, a frame of each side of each benchmark scene (the cubes without
/// and with the sun's shadows, River Camp by day and by night from the player's start) is saved and compared. Skips where
/// there is no display.
/// </summary>
public class RenderAnchorWindowTests
{
    [SkippableFact]
    public void The_raw_programs_draw_the_engines_pictures_and_the_figures_name_their_load()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string dir = Directory.CreateTempSubdirectory("copperhead-anchor-shots").FullName;
        try
        {
            var (code, output) = AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_ANCHOR_SHOTS"] = dir }, "--bench-render", "0.5");
            Assert.True(code == 0, output);
            foreach (string load in new[] { "light load", "heavy load" })
            {
                Assert.Contains($"River Camp by day from the player's start, {load}, engine / raw", output);
                Assert.Contains($"River Camp by night from the player's start, {load}, engine / raw", output);
                Assert.Contains($"2,000 cubes without shadows, {load}: load average ", output);
            }
            var engineShots = Directory.GetFiles(dir, "*-engine.png");
            Assert.Equal(4, engineShots.Length);
            foreach (string engine in engineShots)
            {
                string raw = engine.Replace("-engine.png", "-raw.png");
                var (differing, total) = Differing(engine, raw);
                // The two merge and place their geometry apart, so a rounding may fall the other way on a
                // pixel here and there; a missing object or a shadow drawn elsewhere differs by far more.
                Assert.True(differing <= total / 1000, $"{Path.GetFileName(engine)}: {differing} of {total} pixels differ from the raw program's");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Pixels whose colour differs by more than a few steps in a channel, and all pixels.</summary>
    private static (int Differing, int Total) Differing(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
            int differing = 0;
            for (int y = 0; y < first.Height; y++)
            {
                for (int x = 0; x < first.Width; x++)
                {
                    var p = Raylib.GetImageColor(first, x, y);
                    var q = Raylib.GetImageColor(second, x, y);
                    if (Math.Abs(p.R - q.R) > 6 || Math.Abs(p.G - q.G) > 6 || Math.Abs(p.B - q.B) > 6)
                    {
                        differing++;
                    }
                }
            }
            return (differing, first.Width * first.Height);
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
