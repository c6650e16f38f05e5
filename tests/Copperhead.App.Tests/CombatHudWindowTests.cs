using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// The combat HUD in the real window, on the test range with snakes set where they show each element: one
/// ahead that the rifle shoots (the hit marker, the kill's marker and the "+1" by the score), one at the
/// player's right that bites (the glow toward it; a bite takes three quarters of the health here, so the
/// low-health vignette comes on) and one behind (the warning glow). Real mouse motion and button through the
/// app's input script; read back from its report and its pictures. Skips where there is no display.
/// </summary>
public sealed class CombatHudWindowTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private CombatRangeContent? _content;

    private string Root => _content!.Root;

    public void Dispose() => _content?.Dispose();

    private void Range(string snakes, string? health = null) =>
        _content = health is null ? new CombatRangeContent(snakes) : new CombatRangeContent(snakes, health);

    private Dictionary<string, string> Play(string script, int frames)
    {
        File.WriteAllText(Path.Combine(Root, "script.txt"), script);
        string report = Path.Combine(Root, "run.report");
        var (code, output) = AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = _content!.Config },
            "--content", _content.Content, "--scene", "TestRange", "--size", $"{Width}x{Height}", "--frames", frames.ToString(),
            "--input-script", Path.Combine(Root, "script.txt"), "--report", report);
        Assert.True(code == 0, $"the app failed with {code}: {output}");
        var facts = new Dictionary<string, string>();
        foreach (string line in File.ReadAllLines(report))
        {
            int space = line.IndexOf(' ');
            facts[line[..space]] = line[(space + 1)..];
        }
        return facts;
    }

    // Keeps a picture of the run for the project's pages when asked to (COPPERHEAD_DOCS names the folder).
    private void Keep(string shot, string name)
    {
        if (Environment.GetEnvironmentVariable("COPPERHEAD_DOCS") is { Length: > 0 } docs)
        {
            File.Copy(Path.Combine(Root, shot), Path.Combine(docs, name), overwrite: true);
        }
    }

    private Color[] Pixels(string shot, params (int X, int Y)[] points)
    {
        var image = Raylib.LoadImage(Path.Combine(Root, shot));
        try
        {
            Assert.Equal(Width, image.Width);
            return points.Select(p => Raylib.GetImageColor(image, p.X, p.Y)).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void ShootingASnakeShowsTheHitMarkerThenTheKillsMarkerAndAPlusOneByTheScore()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Range("{\"name\": \"Ahead\", \"template\": \"Snake\", \"position\": [0, 0, 7], \"rotation\": {\"euler\": [0, 180, 0]}},");
        // Look 13 degrees down onto the snake, then hold the trigger: the rifle's third bullet kills it.
        var facts = Play("""
            2 mouse 0 55
            3 mouse 0 55
            6 down MouseLeft
            8 shot hit.png
            16 up MouseLeft
            16 shot kill.png
            """, frames: 20);
        Keep("hit.png", "combat-hit-marker.png");
        Keep("kill.png", "combat-kill-marker.png");

        Assert.Contains("+1", facts["gui.texts"].Split(" ;; "));
        Assert.Contains("Score=1", facts["ui.texts"]);
        // The ticks of the marker stand off the centre along its diagonals: white for a hit, red for the kill.
        var ticks = new[] { (Width / 2 - 8, Height / 2 - 8), (Width / 2 + 7, Height / 2 - 8), (Width / 2 - 8, Height / 2 + 7), (Width / 2 + 7, Height / 2 + 7) };
        var hit = Pixels("hit.png", ticks);
        Assert.True(hit.Count(c => c.R > 200 && c.G > 200 && c.B > 200) >= 2, "no white ticks at the crosshair: " + string.Join(" ", hit));
        var killTicks = ticks.Select(p => (p.Item1 + (p.Item1 < Width / 2 ? -3 : 3), p.Item2 + (p.Item2 < Height / 2 ? -3 : 3))).ToArray();
        var kill = Pixels("kill.png", killTicks);
        Assert.True(kill.Count(c => c.R > 200 && c.G < 90 && c.B < 90) >= 2, "no red ticks at the crosshair: " + string.Join(" ", kill));
    }

    [SkippableFact]
    public void ABiteGlowsOnItsSideLowHealthClosesInAndASnakeBehindGlowsBelow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Range("""
            {"name": "Biter", "template": "Snake", "position": [0.8, 0, 0], "rotation": {"euler": [0, -90, 0]}},
                {"name": "Behind", "template": "Snake", "position": [0, 0, -5]},
            """, "{\"type\": \"Health\", \"_healthPoint\": 100, \"_DecreaseHelathPoints\": 75}");
        var facts = Play("8 shot danger.png\n", frames: 10);
        Keep("danger.png", "combat-danger.png");

        Assert.Equal("25", facts["player.health"]);
        var at = Pixels("danger.png", (Width - 3, Height / 2), (Width / 2, Height - 3), (3, Height - 3));
        // The biter is also a snake close by out of view: its red glow lies over the amber warning's.
        Assert.True(at[0].R > 200 && at[0].G < 150 && at[0].B < 60, $"no red glow at the right edge: {at[0]}");
        Assert.True(at[1].R > 150 && at[1].G > 90 && at[1].B < 80, $"no amber glow at the bottom edge: {at[1]}");
        Assert.True(at[2].R > at[2].G + 30 && at[2].G < 60, $"no dark red vignette in the corner: {at[2]}");
    }
}
