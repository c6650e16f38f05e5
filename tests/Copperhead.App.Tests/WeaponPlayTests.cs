using System.Globalization;
using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// Plays the weapons in the real window on the test range from an input script: turned to the shooting
/// lane, every weapon in turn is aimed, fired and reloaded, switched with 2 and back with 1; the report
/// says what each did. A second run aims the sniper rifle and reads the scope off the saved frame. The app
/// steps fixed 1/30 s frames in these runs. Skips where there is no display (run under xvfb-run).
/// </summary>
public class WeaponPlayTests
{
    // Frames of 1/30 s. 1,300 pixels turn the player round, 156 degrees, to face the crate in the middle
    // of the bench behind the start; the rifle is out at the start,
    // each 2 puts the weapon away and takes the next out half a second later.
    private const string EveryWeapon = """
        20 mouse 650 0
        21 mouse 650 0
        # the rifle: aim and stop aiming, four shots at the crates on the bench, a reload
        30 down MouseRight
        31 up MouseRight
        36 down MouseRight
        37 up MouseRight
        40 down MouseLeft
        41 up MouseLeft
        46 down MouseLeft
        47 up MouseLeft
        52 down MouseLeft
        53 up MouseLeft
        58 down MouseLeft
        59 up MouseLeft
        70 down R
        71 up R
        # the sniper rifle: aim, a shot, stop aiming, a reload
        125 down Alpha2
        126 up Alpha2
        145 down MouseRight
        146 up MouseRight
        152 down MouseLeft
        153 up MouseLeft
        160 down MouseRight
        161 up MouseRight
        165 down R
        166 up R
        # the shotgun
        250 down Alpha2
        251 up Alpha2
        270 down MouseRight
        271 up MouseRight
        275 down MouseRight
        276 up MouseRight
        280 down MouseLeft
        281 up MouseLeft
        285 down R
        286 up R
        # the grenade launcher: a grenade bounces down the lane and explodes 2.5 s later
        350 down Alpha2
        351 up Alpha2
        370 down MouseRight
        371 up MouseRight
        375 down MouseRight
        376 up MouseRight
        380 down MouseLeft
        381 up MouseLeft
        # the knife, then back to the launcher with 1
        390 down Alpha2
        391 up Alpha2
        412 down MouseLeft
        413 up MouseLeft
        420 down Alpha1
        421 up Alpha1
        """;

    [SkippableFact]
    public void EveryWeaponFiresReloadsAimsAndSwitchesAndTheLaneReacts()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        var (facts, _) = Play(EveryWeapon, frames: 470);
        Assert.Equal(156f, Number(facts, "player.yaw"), 0);
        Assert.Equal("AssaultRifle>SniperRifle>Shotgun>GrenadeLauncher>Knife>GrenadeLauncher", facts["weapons.held"]);
        Assert.Equal("4", facts["weapon.AssaultRifle.fired"]);
        foreach (string weapon in new[] { "SniperRifle", "Shotgun", "GrenadeLauncher", "Knife" })
        {
            Assert.Equal("1", facts[$"weapon.{weapon}.fired"]);
        }
        foreach (string weapon in new[] { "AssaultRifle", "SniperRifle", "Shotgun", "GrenadeLauncher" })
        {
            Assert.Equal("true", facts[$"weapon.{weapon}.aimed"]);
            Assert.Equal("true", facts[$"weapon.{weapon}.reloaded"]);
        }
        Assert.Equal("false", facts["weapon.Knife.aimed"]);
        Assert.Equal("true", facts["scope.shown"]);
        Assert.Equal("1", facts["grenades.launched"]);
        Assert.Equal("1", facts["grenades.bounced"]);
        Assert.Equal("1", facts["explosions"]);
        Assert.True(Number(facts, "lane.cratePushed") > 0.5f, $"a crate on the lane should have been pushed, moved {facts["lane.cratePushed"]}");
    }

    [SkippableFact]
    public void TheBulletsOfTheRiflePushTheCrateTheyHit()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        var (facts, _) = Play("20 mouse 650 0\n21 mouse 650 0\n40 down MouseLeft\n41 up MouseLeft\n", frames: 70);
        Assert.Equal("1", facts["weapon.AssaultRifle.fired"]);
        Assert.True(Number(facts, "lane.cratePushed") > 0.2f, $"the shot crate should move, moved {facts["lane.cratePushed"]}");
    }

    [SkippableFact]
    public void TheScopeCoversTheScreenWhileTheSniperRifleAims()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        const string sniper = "10 down Alpha2\n11 up Alpha2\n40 down MouseRight\n41 up MouseRight\n";
        string aimed = Play(sniper, frames: 55, "weapons-scope-aimed.png").Screenshot!;
        string free = Play(sniper + "45 down MouseRight\n46 up MouseRight\n", frames: 55, "weapons-scope-free.png").Screenshot!;
        // Dark round the edge and clear in the window; without the aim the edge shows the range.
        foreach (var (x, y) in new[] { (3, 196), (100, 197), (3, 100), (316, 100) })
        {
            Assert.True(Brightness(aimed, x, y) < 20, $"the scope should darken the edge at {x},{y}: {Brightness(aimed, x, y)}");
            Assert.True(Brightness(free, x, y) > 40, $"without the aim the range should show at {x},{y}: {Brightness(free, x, y)}");
        }
        Assert.True(Brightness(aimed, 185, 125) > 40, $"the scope's window should show the range: {Brightness(aimed, 185, 125)}");
    }

    private static int Brightness(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var c = Raylib.GetImageColor(image, x, y);
            return Math.Max(c.R, Math.Max(c.G, c.B));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The frame saved at the end (when asked for) stays beside the tests to look at.
    private static (Dictionary<string, string> Facts, string? Screenshot) Play(string script, int frames, string? screenshot = null)
    {
        string stem = Path.Combine(Path.GetTempPath(), $"copperhead-weapons-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string scriptPath = stem + ".txt";
        string reportPath = stem + ".report";
        string? shot = screenshot is null ? null : Path.Combine(AppContext.BaseDirectory, screenshot);
        File.WriteAllText(scriptPath, script);
        try
        {
            var args = new List<string> { "--size", "320x200", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--input-script", scriptPath, "--report", reportPath };
            if (shot is not null)
            {
                args.AddRange(["--screenshot", shot]);
            }
            var (code, output) = AppRunner.Run(args.ToArray());
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = File.ReadAllLines(reportPath).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);
            return (facts, shot);
        }
        finally
        {
            File.Delete(scriptPath);
            File.Delete(reportPath);
        }
    }

    private static float Number(Dictionary<string, string> facts, string name) => float.Parse(facts[name], CultureInfo.InvariantCulture);
}
