using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The weapons range in the real window: it opens paused behind the in-game menu; a real mouse click on
/// "Start Game" hands out the rifle, whose ammo box follows shots and a reload; walking onto the shotgun
/// offers it and F takes it; Tab pauses and resumes; P switches full screen. Read back from the app's
/// report (the GUI's texts) and a screenshot. Skips where there is no display or no xdotool.
/// </summary>
[Collection(nameof(RealInputWindowTests))]
public class HudWindowTests
{
    // The window of these runs (640 x 360): the centre of "Start Game" in the menu's main window, and a
    // point of that window with nothing drawn on it but its background.
    private const int StartX = 473;
    private const int StartY = 77;
    private const int BackgroundX = 565;
    private const int BackgroundY = 150;
    private const int HandX = 490;
    private const int HandY = 330;

    [SkippableFact]
    public void TheRangeOpensPausedBehindTheMenuWithNothingInHand()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string stem = Path.Combine(Path.GetTempPath(), $"copperhead-hud-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var (code, output) = AppRunner.Run("--scene", "Range", "--size", "640x360", "--frames", "15",
                "--screenshot", stem + ".png", "--report", stem + ".report");
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = Read(stem + ".report");
            Assert.Equal("0.0001", facts["timeScale"]);
            Assert.Equal("false", facts["cursor.locked"]);
            var texts = Texts(facts);
            Assert.Contains("Main Menu", texts);
            Assert.Contains("Start Game", texts);
            Assert.Contains("Tab - Main Menu", texts);
            Assert.Contains("0:00", texts);
            var image = Raylib.LoadImage(stem + ".png");
            try
            {
                var c = Raylib.GetImageColor(image, BackgroundX, BackgroundY);
                Assert.True(c.R < 90 && c.G < 90 && c.B < 100, $"the menu's window should cover the view, found {c} at {BackgroundX}, {BackgroundY}");
                // Where the rifle's dark stock is seen in play, the ground shows: nothing is in hand.
                var hand = Raylib.GetImageColor(image, HandX, HandY);
                Assert.True(hand.G > 70 && hand.G > hand.B, $"no weapon should be in hand before the start, found {hand} at {HandX}, {HandY}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(stem + ".png");
            File.Delete(stem + ".report");
        }
    }

    [SkippableFact]
    public void StartGameShootReloadTakeTheShotgunPauseWithTabAndSwitchFullScreenWithP()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        using var app = Start("640x360", "--scene", "Range");
        app.Xdo("windowfocus", "--sync", app.Window);
        Assert.Equal("0.0001", app.WaitFrames(5)["timeScale"]);

        app.Xdo("mousemove", "--window", app.Window, StartX.ToString(CultureInfo.InvariantCulture), StartY.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "click", "1");
        var started = app.WaitFrames(10);
        Assert.Equal("1", started["timeScale"]);
        Assert.Equal("true", started["cursor.locked"]);
        Assert.Equal("AssaultRifle", started["weapons.held"]);
        Assert.Contains("30 | 120", Texts(started));

        // A short burst, then R: the clip fills again from the reserve.
        app.Xdo("mousedown", "1", "sleep", "0.35", "mouseup", "1");
        var fired = app.WaitFrames(10);
        var (loaded, reserve) = Ammo(fired);
        Assert.True(loaded < 30 && reserve == 120, $"the burst should empty part of the clip: {loaded} | {reserve}");
        app.Xdo("key", "r");
        var reloaded = app.WaitFrames(60);
        Assert.Equal((30, 120 - (30 - loaded)), Ammo(reloaded));

        // The shotgun lies 5 m straight ahead.
        app.Xdo("keydown", "w");
        for (int i = 0; i < 200 && Position(app.WaitFrames(1)).Z < 3.6f; i++)
        {
        }
        app.Xdo("keyup", "w");
        var near = app.WaitFrames(10);
        Assert.Contains("Press `F` to pick  |  Shotgun", Texts(near));
        app.Xdo("key", "f");
        var taken = app.WaitFrames(30);
        Assert.Contains("Picked | Shotgun", Texts(taken));
        Assert.Equal("AssaultRifle>Shotgun", taken["weapons.held"]);
        Assert.Contains("8 | 32", Texts(taken));

        // Tab: the menu, time stopped and the mouse free; Tab again: play and the clock runs on.
        app.Xdo("key", "Tab");
        var menu = app.WaitFrames(5);
        Assert.Equal("0.0001", menu["timeScale"]);
        Assert.Equal("false", menu["cursor.locked"]);
        Assert.Contains("Restart Game", Texts(menu));
        string clock = Clock(menu);
        Assert.Equal(clock, Clock(app.WaitFrames(40)));
        app.Xdo("key", "Tab");
        var playing = app.WaitFrames(45);
        Assert.Equal("1", playing["timeScale"]);
        Assert.Equal("true", playing["cursor.locked"]);
        Assert.NotEqual(clock, Clock(playing));

        app.Xdo("key", "p");
        Assert.EndsWith(" true", app.WaitFrames(10)["screen"]);
        app.Xdo("key", "p");
        Assert.Equal("640 360 false", app.WaitFrames(10)["screen"]);
    }

    private static List<string> Texts(Dictionary<string, string> facts) => facts["gui.texts"].Split(" ;; ").ToList();

    // The ammo box's "loaded | reserve".
    private static (int Loaded, int Reserve) Ammo(Dictionary<string, string> facts)
    {
        foreach (string text in Texts(facts))
        {
            var m = Regex.Match(text, @"^(\d+) \| (\d+)$");
            if (m.Success)
            {
                return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        Assert.Fail($"no ammo box among the GUI's texts: {facts["gui.texts"]}");
        return default;
    }

    // The play-time box ("2:05").
    private static string Clock(Dictionary<string, string> facts) =>
        Texts(facts).Single(t => Regex.IsMatch(t, @"^\d+:\d\d$"));

    private static Dictionary<string, string> Read(string path)
    {
        var facts = new Dictionary<string, string>();
        foreach (string line in File.ReadAllLines(path))
        {
            int space = line.IndexOf(' ');
            if (space > 0)
            {
                facts[line[..space]] = line[(space + 1)..];
            }
        }
        return facts;
    }
}
