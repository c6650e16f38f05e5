using System.Globalization;
using System.Numerics;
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
        app.WaitFor(f => f["timeScale"] == "1" && f["weapons.held"] == "AssaultRifle", 60);
        var started = app.WaitFrames(10);
        Assert.Equal("1", started["timeScale"]);
        Assert.Equal("true", started["cursor.locked"]);
        Assert.Equal("AssaultRifle", started["weapons.held"]);
        Assert.Contains("30 | 120", Texts(started));

        // A short burst (the button held until a few shots went off), then R: the clip fills again from
        // the reserve.
        app.Xdo("mousedown", "1");
        app.WaitFor(f => Loaded(f) is >= 0 and <= 27, 60);
        app.Xdo("mouseup", "1");
        var fired = app.WaitFrames(10);
        var (loaded, reserve) = Ammo(fired);
        Assert.True(loaded < 30 && reserve == 120, $"the burst should empty part of the clip: {loaded} | {reserve}");
        app.Xdo("key", "r");
        // The reload takes 1.6 s of game time.
        var reloaded = app.WaitFor(f => Loaded(f) == 30, 90);
        Assert.Equal((30, 120 - (30 - loaded)), Ammo(reloaded));

        // The shotgun lies 5 m straight ahead; its reach (a trigger 1.4 m deep round it) takes in the player's
        // body (0.4 m round) from z = 3.9 to 6.1. The prompt's text is listed even while it is faded out, so only
        // where the player stops tells that it is offered: stop well inside the reach.
        var near = WalkOnto(app, 4f, 6f);
        Assert.InRange(Position(near).Z, 4f, 6f);
        Assert.Contains("Press `F` to pick  |  Shotgun", Texts(near));
        // One quick tap of F: the rifle is put away and the shotgun taken out, which takes a moment.
        app.Xdo("key", "--delay", "0", "f");
        var taken = app.WaitFor(f => f["weapons.held"] == "AssaultRifle>Shotgun" && Texts(f).Contains("Picked | Shotgun") && Texts(f).Contains("8 | 32"), 90);
        Assert.Contains("Picked | Shotgun", Texts(taken));
        Assert.Equal("AssaultRifle>Shotgun", taken["weapons.held"]);
        Assert.Contains("8 | 32", Texts(taken));

        // Tab: the menu, time stopped and the mouse free; Tab again: play and the clock runs on.
        app.Xdo("key", "Tab");
        app.WaitFor(f => f["timeScale"] == "0.0001", 30);
        var menu = app.WaitFrames(5);
        Assert.Equal("0.0001", menu["timeScale"]);
        Assert.Equal("false", menu["cursor.locked"]);
        Assert.Contains("Restart Game", Texts(menu));
        string clock = Clock(menu);
        Assert.Equal(clock, Clock(app.WaitFrames(40)));
        app.Xdo("key", "Tab");
        app.WaitFor(f => f["timeScale"] == "1", 30);
        var playing = app.WaitFrames(45);
        Assert.Equal("1", playing["timeScale"]);
        Assert.Equal("true", playing["cursor.locked"]);
        Assert.NotEqual(clock, Clock(playing));

        app.Xdo("key", "p");
        Assert.EndsWith(" true", app.WaitFor(f => f["screen"].EndsWith(" true", StringComparison.Ordinal), 60)["screen"]);
        app.Xdo("key", "p");
        Assert.Equal("640 360 false", app.WaitFor(f => f["screen"] == "640 360 false", 60)["screen"]);
    }

    [SkippableFact]
    public void AResolutionClickedIsChosenAndPGoesFullScreenWithTheHudLaidOutForTheSizeTheDisplayGives()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        string stem = Path.Combine(Path.GetTempPath(), $"copperhead-resolution-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using var app = Start("640x360", "--scene", "Range", "--stop-file", stem + ".stop", "--screenshot", stem + ".png");
            app.Xdo("windowfocus", "--sync", app.Window);
            app.WaitFrames(5);
            // The display (Xvfb's 1280 x 720) offers its own size alone: the one entry, which the main
            // window's box names once it is clicked.
            var menu = app.WaitFrames(3);
            Assert.Equal("1280x720", menu["screen.resolutions"]);
            app.Xdo("mousemove", "--window", app.Window, "158", "113", "sleep", "0.1", "click", "1");
            Assert.Equal("1280 x 720", Chosen(app.WaitFor(f => Chosen(f) == "1280 x 720", 60)));
            // In the window the choice waits for full screen.
            Assert.Equal("640 360 false", app.WaitFrames(5)["screen"]);

            app.Xdo("mousemove", "--window", app.Window, StartX.ToString(CultureInfo.InvariantCulture), StartY.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "click", "1");
            app.WaitFor(f => f["timeScale"] == "1", 60);
            app.Xdo("key", "p");
            // Full screen fills the display at the chosen size.
            Assert.Equal("1280 720 true", app.WaitFor(f => f["screen"] == "1280 720 true", 90)["screen"]);
            app.WaitFrames(10);
            File.WriteAllText(stem + ".stop", "");
            app.WaitForExit();
        }
        catch
        {
            File.Delete(stem + ".png");
            throw;
        }
        finally
        {
            File.Delete(stem + ".stop");
        }
        var image = Raylib.LoadImage(stem + ".png");
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The crosshair's four bars stand round the middle of what is shown, none round the window's old middle.
            (int X, int Y)[] bars = [(612, 360), (668, 360), (640, 332), (640, 388)];
            foreach (var (x, y) in bars)
            {
                Assert.True(CrosshairNear(image, x, y), $"a crosshair bar should stand at {x}, {y}");
                Assert.False(CrosshairNear(image, x - 240, y - 60), $"no crosshair bar should stand at {x - 240}, {y - 60}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(stem + ".png");
        }
    }

    // The box the main menu window shows the chosen resolution in: the text after the window's title.
    private static string Chosen(Dictionary<string, string> facts)
    {
        var texts = Texts(facts);
        int title = texts.IndexOf("Main Menu");
        return title >= 0 && title + 1 < texts.Count ? texts[title + 1] : "";
    }

    // The crosshair's red within 3 pixels of a point.
    private static bool CrosshairNear(Image image, int x, int y)
    {
        for (int dy = -3; dy <= 3; dy++)
        {
            for (int dx = -3; dx <= 3; dx++)
            {
                var c = Raylib.GetImageColor(image, x + dx, y + dy);
                if (c.R > 200 && c.G < 130 && c.B < 100)
                {
                    return true;
                }
            }
        }
        return false;
    }

    // Holds W until the player stands at least at z = from, then lets go; should the player have gone on past
    // z = to by the time the release was played (it may reach a loaded machine late), holds S back to it.
    // Returns the report once the player stands still.
    private static Dictionary<string, string> WalkOnto(LiveApp app, float from, float to)
    {
        var facts = app.Facts();
        for (int attempt = 0; attempt < 4; attempt++)
        {
            float z = Position(facts).Z;
            if (z >= from && z <= to)
            {
                return facts;
            }
            bool ahead = z < from;
            app.Xdo("keydown", ahead ? "w" : "s");
            app.WaitFor(f => ahead ? Position(f).Z >= from : Position(f).Z <= to, 150);
            app.Xdo("keyup", ahead ? "w" : "s");
            facts = StandStill(app);
        }
        return facts;
    }

    // The report once the player has stopped: two reports ten frames apart at the same spot.
    private static Dictionary<string, string> StandStill(LiveApp app)
    {
        var last = app.WaitFrames(10);
        for (int i = 0; i < 20; i++)
        {
            var next = app.WaitFrames(10);
            if (Vector3.Distance(Position(last), Position(next)) < 0.01f)
            {
                return next;
            }
            last = next;
        }
        return last;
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

    // The rounds in the clip while the ammo box shows, or -1.
    private static int Loaded(Dictionary<string, string> facts)
    {
        var m = Texts(facts).Select(t => Regex.Match(t, @"^(\d+) \| \d+$")).FirstOrDefault(m => m.Success);
        return m is null ? -1 : int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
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
