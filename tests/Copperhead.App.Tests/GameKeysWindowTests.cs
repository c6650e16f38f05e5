using System.Globalization;
using System.Text.RegularExpressions;
using static Copperhead.App.Tests.LiveApp;
using static Copperhead.App.Tests.LiveAppGui;

namespace Copperhead.App.Tests;

/// <summary>
/// The game's own keys rebound as a player does it, with real X keys (xdotool) in the options of River
/// Camp's in-game menu: the flashlight on H lights with H and not with G, and the jeep's line names V; and
/// the resolutions offered are the modes the X server reports. The app keeps its settings in a folder of
/// the test's own. Skips where there is no display, no xdotool or no xrandr.
/// </summary>
public partial class GameKeysWindowTests
{
    [SkippableFact]
    public void The_flashlight_and_the_jeep_rebound_in_the_options_answer_to_their_new_keys_in_River_Camp()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        string config = Directory.CreateTempSubdirectory("copperhead-keys-config").FullName;
        // The day's start beside the jeep at the camp, in its boarding place; the level's last objective,
        // reaching the jeep, shrunk to nothing, so standing there does not end the level.
        string content = AppRunner.ContentWith("RiverCamp.json",
            ("{\"name\": \"DayStart\", \"position\": [-10, 1.5, -45]}", "{\"name\": \"DayStart\", \"position\": [27.6, 3.5, 33.9]}"),
            ("\"Size\": [6, 4, 7], \"IsTrigger\": true", "\"Size\": [0.01, 0.01, 0.01], \"IsTrigger\": true"));
        try
        {
            var env = new Dictionary<string, string> { ["COPPERHEAD_CONFIG_DIR"] = config };
            using var app = LiveApp.Start(env, "1280x720", "--content", content, "--scene", "RiverCamp");
            app.Xdo("windowfocus", "--sync", app.Window);
            var menu = app.WaitUntil(f => f["scene"] == "RiverCamp" && f["gui.buttons"].Contains("Options@", StringComparison.Ordinal), "River Camp behind its in-game menu");
            var (x, y) = GuiButton(menu, "Options");
            Click(app, x, y);
            app.WaitUntil(f => f["options.open"] == "true", "the options window");

            // The keys page, its long list turned down by the wheel to the flashlight's line; its key clicked, then H.
            var keys = app.WaitFrames(2);
            (x, y) = GuiButton(keys, "Keys");
            Click(app, x, y);
            app.WaitUntil(f => f["options.page"] == "1", "the keys page");
            // A notch at a time, each played before the next: the window reads the wheel once a frame, so notches
            // sent within one slow frame would count as one.
            app.Xdo("mousemove", "--window", app.Window, "640", "360");
            var turned = app.WaitFrames(1);
            for (int notch = 0; notch < 6 && !turned["gui.buttons"].Contains("G / Pad Dpad Right@", StringComparison.Ordinal); notch++)
            {
                app.Xdo("click", "5");
                turned = app.WaitFrames(2);
            }
            Assert.Contains("G / Pad Dpad Right@", turned["gui.buttons"]);
            (x, y) = GuiButton(turned, "G / Pad Dpad Right");
            Click(app, x, y);
            app.Xdo("key", "h");
            var bound = app.WaitUntil(f => f["binding.Flashlight"] == "Key:H,Pad:DpadRight", "the flashlight on H");
            Assert.Equal("Flashlight is now on H", bound["options.message"]);
            Assert.Equal("false", bound["flashlight"]);
            (x, y) = GuiButton(app.WaitFrames(2), "E / Pad Back");
            Click(app, x, y);
            app.Xdo("key", "v");
            app.WaitUntil(f => f["binding.Vehicle"] == "Key:V,Pad:Back", "driving on V");

            app.Xdo("key", "Escape");
            app.WaitUntil(f => f["options.open"] == "false", "the options closed");
            var help = app.WaitFrames(3);
            Assert.Contains("While selected STW-25 press H for flashlight", help["gui.texts"]);
            (x, y) = GuiButton(help, "Start Game");
            Click(app, x, y);
            app.WaitUntil(f => f["timeScale"] == "1", "play");

            // The old key does nothing; the new one switches the light on.
            app.Xdo("key", "g");
            Assert.Equal("false", app.WaitFrames(10)["flashlight"]);
            app.Xdo("key", "h");
            Assert.Equal("true", app.WaitFor(f => f["flashlight"] == "true", 60)["flashlight"]);

            // By the jeep its line names the key in force, and that key gets in.
            var offered = app.WaitFor(f => f["gui.texts"].Contains("to drive the jeep", StringComparison.Ordinal), 300);
            Assert.Contains("Press V to drive the jeep", offered["gui.texts"]);
            Assert.DoesNotContain("Press E to drive the jeep", offered["gui.texts"]);
            app.Xdo("key", "e");
            Assert.Contains("Press V to drive the jeep", app.WaitFrames(10)["gui.texts"]);
            app.Xdo("key", "v");
            var seated = app.WaitFor(f => !f["gui.texts"].Contains("to drive the jeep", StringComparison.Ordinal), 60);
            Assert.DoesNotContain("to drive the jeep", seated["gui.texts"]);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
            Directory.Delete(content, recursive: true);
        }
    }

    [SkippableFact]
    public void The_resolutions_offered_are_the_modes_the_X_server_reports()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        using var app = Start("1280x720", "--scene", "Range");
        var (code, said) = XRandr(app);
        Skip.If(code != 0, "xrandr is not installed (x11-xserver-utils)");
        var facts = app.WaitUntil(f => f["gui.buttons"].Contains("Start Game@", StringComparison.Ordinal), "the range behind its in-game menu");

        // The sizes of xrandr's mode lines, once each, none beyond the screen, smallest first.
        var current = ScreenLine().Match(said);
        Assert.True(current.Success, $"xrandr said:\n{said}");
        int width = int.Parse(current.Groups[1].Value, CultureInfo.InvariantCulture);
        int height = int.Parse(current.Groups[2].Value, CultureInfo.InvariantCulture);
        var sizes = ModeLine().Matches(said)
            .Select(m => (W: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), H: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
            .Where(s => s.W <= width && s.H <= height).Distinct().OrderBy(s => s.W).ThenBy(s => s.H).ToList();
        Assert.NotEmpty(sizes);
        Assert.Equal(string.Join(',', sizes.Select(s => $"{s.W}x{s.H}")), facts["screen.resolutions"]);

        // The in-game menu's resolution window shows those and no others.
        var shown = facts["gui.buttons"].Split(" ;; ").Select(b => b[..b.LastIndexOf('@')]).Where(t => SizeText().IsMatch(t)).ToList();
        Assert.Equal(sizes.Select(s => $"{s.W} x {s.H}"), shown);
    }

    [GeneratedRegex(@"current (\d+) x (\d+)")]
    private static partial Regex ScreenLine();

    [GeneratedRegex(@"(?m)^\s+(\d+)x(\d+)\S*\s")]
    private static partial Regex ModeLine();

    [GeneratedRegex(@"^\d+ x \d+$")]
    private static partial Regex SizeText();

    private static (int Code, string Output) XRandr(LiveApp app)
    {
        try
        {
            return app.Display.Run("xrandr");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }

}
