using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// River Camp's sky in the real window once the level has started: by night the fog-lit hills stand in sky
/// of the fog's own dark blue, not under a black one; by day the sky overhead stays blue above the hazy
/// hills. Skips where there is no display.
/// </summary>
public class RiverCampSkyWindowTests
{
    // Where the level's in-game menu shows "Start Game" in a 1280 x 720 window.
    private const string StartGame = "790 257";

    [SkippableTheory]
    [InlineData("Night")]
    [InlineData("Day")]
    public void The_sky_meets_the_fog_lit_hills_at_night_and_stays_blue_overhead_by_day(string mode)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string config = Directory.CreateTempSubdirectory("copperhead-sky-config").FullName;
        string shot = Path.Combine(config, "sky.png");
        string script = Path.Combine(config, "script.txt");
        try
        {
            File.WriteAllText(Path.Combine(config, "settings.json"), $"{{ \"_ModeSelectionKey\": {{ \"type\": \"string\", \"value\": \"{mode}\" }} }}");
            // The exposure settles 1.1 s after Start Game; the shot is taken well after.
            File.WriteAllText(script, $"scene RiverCamp\n30 click {StartGame}\n");
            var (code, output) = AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = config },
                "--scene", "RiverCamp", "--size", "1280x720", "--frames", "140", "--input-script", script, "--screenshot", shot);
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var image = Raylib.LoadImage(shot);
            try
            {
                // Down the right side, from the top of the view to the hills beyond the meadow.
                var top = Raylib.GetImageColor(image, 1100, 5);
                var hills = Raylib.GetImageColor(image, 1100, 250);
                if (mode == "Night")
                {
                    // The night's fog is #0c1426.
                    foreach (var c in new[] { top, hills })
                    {
                        Assert.True(Near(c.R, 12) && Near(c.G, 20) && Near(c.B, 38), $"the night sky and hills should both be the fog's dark blue: {top} over the hills' {hills}");
                    }
                }
                else
                {
                    Assert.True(top.B > top.R + 60 && top.B > 180, $"the day sky overhead should be blue, was {top}");
                    Assert.True(hills.R > 150 && hills.G > 150, $"the hills by day should be light with haze, were {hills}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    private static bool Near(byte value, int want) => System.Math.Abs(value - want) <= 6;
}
