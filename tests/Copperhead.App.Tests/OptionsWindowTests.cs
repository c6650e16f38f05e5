using System.Globalization;
using Xunit.Abstractions;
using static Copperhead.App.Tests.LiveApp;
using static Copperhead.App.Tests.LiveAppGui;

namespace Copperhead.App.Tests;

/// <summary>
/// The options window as a player meets it, with the real X pointer and keys: opened from the main menu and
/// from the in-game menu, its choices heard and seen in play, and all of them there again at the next start.
/// The app keeps its settings in a folder of the test's own and plays through a sound server of its own.
/// Skips where there is no display, no xdotool or no PulseAudio.
/// </summary>
public class OptionsWindowTests(ITestOutputHelper output)
{
    // The options window at 1280 x 720: its corner, and where its lines' controls and its page row lie.
    private const int Left = 340;
    private const int Top = 120;
    private const int BarX = Left + 250;
    private const int BarWidth = 240;
    private const int Thumb = 12;

    private static int RowY(int row) => Top + 72 + row * 28 + 12;

    private static int BarAt(float fraction) => (int)(BarX + Thumb / 2f + fraction * (BarWidth - Thumb));

    private static int PageX(int page) => Left + 20 + page * 142 + 67;

    private const int PageY = Top + 46;

    [SkippableFact]
    public void Options_from_both_menus_turn_bind_zoom_and_silence_the_game_and_are_there_at_the_next_start()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        Skip.IfNot(PulseNullSink.Installed(), "PulseAudio (pulseaudio, parec) is not installed");
        string config = Directory.CreateTempSubdirectory("copperhead-options-config").FullName;
        string stop = Path.Combine(config, "stop");
        try
        {
            using var sink = PulseNullSink.Start();
            var env = sink.Environment;
            env["COPPERHEAD_CONFIG_DIR"] = config;
            using (var app = LiveApp.Start(env, "1280x720", "--scene", "Menu", "--stop-file", stop))
            {
                app.Xdo("windowfocus", "--sync", app.Window);
                PlayFirstRun(app, sink);
                File.WriteAllText(stop, "");
                app.WaitForExit();
            }
            File.Delete(stop);

            // The next start: every choice is read back and in force.
            using var again = LiveApp.Start(env, "1280x720", "--stop-file", stop);
            var facts = again.WaitFor(f => f.TryGetValue("camera.fov", out string? fov) && Number(f, "camera.fov") > 109f, 120);
            Assert.Equal(3.16f, Number(facts, "option.mouseSensitivity"), 2);
            Assert.Equal(110f, Number(facts, "option.options.fieldOfView"));
            Assert.Equal(0f, Number(facts, "option.options.volume.effects"));
            Assert.Equal("Key:F5,Pad:RightTrigger", facts["binding.Fire"]);
            Assert.True(Number(facts, "camera.fov") > 109f, $"the camera should open at the chosen 110 degrees, not {facts["camera.fov"]}");
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [SkippableFact]
    public void In_River_Camp_the_click_on_the_menus_Options_leaves_the_slider_under_it_and_the_keys_walk_the_lines()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        string config = Directory.CreateTempSubdirectory("copperhead-options-camp-config").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["COPPERHEAD_CONFIG_DIR"] = config };
            using var app = LiveApp.Start(env, "1280x720", "--scene", "RiverCamp");
            app.Xdo("windowfocus", "--sync", app.Window);
            // The in-game menu's "Options" lies over the gamepad's sensitivity bar of the window it opens.
            var menu = app.WaitUntil(f => f["gui.buttons"].Contains("Options@", StringComparison.Ordinal), "the in-game menu");
            var (ox, oy) = GuiButton(menu, "Options");
            Click(app, ox, oy);
            app.WaitUntil(f => f["options.open"] == "true", "the options window from the in-game menu");
            app.WaitFrames(5);
            app.Xdo("key", "Down");
            app.WaitFrames(3);
            app.Xdo("key", "Down");
            app.WaitFrames(3);
            app.Xdo("key", "Right");
            var after = app.WaitFrames(10);
            Assert.Equal(1f, Number(after, "option.gamepadSensitivity"));
            Assert.Equal(1f, Number(after, "option.options.invertY"));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [SkippableFact]
    public void A_frame_cap_from_the_settings_holds_the_frames_to_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string config = Directory.CreateTempSubdirectory("copperhead-cap-config").FullName;
        string report = Path.Combine(config, "run.report");
        File.WriteAllText(Path.Combine(config, "settings.json"),
            "{ \"options.frameCap\": { \"type\": \"int\", \"value\": 60 }, \"options.vsync\": { \"type\": \"int\", \"value\": 0 } }");
        try
        {
            var env = new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = config };
            var (code, said) = AppRunner.Run(env, "--scene", "Menu", "--frames", "90", "--no-pass-waits", "--report", report);
            Assert.True(code == 0, $"the app failed with {code}: {said}");
            var facts = File.ReadAllLines(report).Where(l => l.Contains(' ')).ToDictionary(l => l[..l.IndexOf(' ')], l => l[(l.IndexOf(' ') + 1)..]);
            // The menu alone takes a few milliseconds a frame; capped at 60 a frame takes 1/60 s or more.
            float ms = Number(facts, "frame.wall.ms");
            output.WriteLine($"capped at 60: {ms} ms a frame");
            Assert.True(ms >= 15f, $"a cap of 60 frames a second should hold a frame to about 16.7 ms, not {ms} ms");
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    private void PlayFirstRun(LiveApp app, PulseNullSink sink)
    {
        // The main menu's "Options" button, then the sensitivity slider dragged from its middle (1x) to three
        // quarters along (about 3.16x), applied while the button is still held.
        app.WaitUntil(f => f["scene"] == "Menu", "the menu");
        Click(app, 640, 511);
        app.WaitUntil(f => f["options.open"] == "true", "the options window open");
        app.Xdo("mousemove", "--window", app.Window, BarAt(0.5f).ToString(CultureInfo.InvariantCulture), RowY(0).ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "mousedown", "1");
        app.WaitFrames(3);
        for (int i = 1; i <= 5; i++)
        {
            app.Xdo("mousemove", "--window", app.Window, BarAt(0.5f + 0.05f * i).ToString(CultureInfo.InvariantCulture), RowY(0).ToString(CultureInfo.InvariantCulture), "sleep", "0.05");
        }
        var dragged = app.WaitFor(f => Number(f, "option.mouseSensitivity") > 3.1f, 30);
        Assert.Equal(3.16f, Number(dragged, "option.mouseSensitivity"), 2);
        app.Xdo("mouseup", "1");

        // Escape closes the window and is not the exit question's too.
        app.Xdo("key", "Escape");
        var closed = app.WaitUntil(f => f["options.open"] == "false", "the options window closed by Escape");
        closed = app.WaitFrames(5);
        Assert.DoesNotContain("Leave the game?", closed["ui.texts"]);

        // On the test range the view turns 0.12 degrees a pixel at 1x: 50 pixels now turn it 3.16 times as far.
        Click(app, 1189, 33);
        app.WaitUntil(f => f["scene"] == "TestRange" && f["cursor.locked"] == "true", "the test range with the mouse held");
        var before = app.WaitFrames(10);
        for (int i = 0; i < 10; i++)
        {
            app.Xdo("mousemove_relative", "--", "5", "0", "sleep", "0.03");
        }
        var turned = app.WaitFrames(10);
        float turn = Number(turned, "player.turned") - Number(before, "player.turned");
        output.WriteLine($"50 px turned the view {turn} degrees");
        Assert.True(MathF.Abs(turn - 50f * 0.12f * 3.16f) < 2f, $"50 px should turn the view about {50f * 0.12f * 3.16f} degrees, not {turn}");

        // The rifle as shipped is heard: the left button held a moment.
        double loudFrom = sink.Seconds;
        app.Xdo("mousedown", "1", "sleep", "0.8", "mouseup", "1");
        double loudTo = sink.Seconds;
        int firedLoud = Fired(app.WaitFrames(5));
        Assert.True(firedLoud > 0, "the left button should fire as shipped");

        // The in-game menu (Tab) and its Options: Fire onto F5, the field of view to 110, the effects to 0.
        app.Xdo("key", "Tab");
        var menu = app.WaitUntil(f => f["timeScale"] == "0.0001", "the in-game menu open");
        var (ox, oy) = GuiButton(menu, "Options");
        Click(app, ox, oy);
        app.WaitUntil(f => f["options.open"] == "true", "the options window from the in-game menu");
        Click(app, PageX(1), PageY);
        app.WaitUntil(f => f["options.page"] == "1", "the keys page");
        Click(app, BarX + BarWidth / 2, RowY(0));
        app.WaitFrames(3);
        app.Xdo("key", "F5");
        var bound = app.WaitUntil(f => f["binding.Fire"] == "Key:F5,Pad:RightTrigger", "Fire bound to F5");
        Assert.Equal("Fire is now on F5", bound["options.message"]);
        Click(app, PageX(0), PageY);
        app.WaitUntil(f => f["options.page"] == "0", "the controls page");
        Click(app, BarAt(1f) + 3, RowY(4));
        app.WaitUntil(f => Number(f, "option.options.fieldOfView") == 110f, "the field of view at 110");
        Click(app, PageX(2), PageY);
        app.WaitUntil(f => f["options.page"] == "2", "the sound page");
        Click(app, BarAt(0f) - 3, RowY(1));
        app.WaitUntil(f => Number(f, "option.options.volume.effects") == 0f, "the effects volume at 0");

        // Closed, and the menu too: the field of view shows, F5 fires and the left button no longer does;
        // the shots are silent.
        app.Xdo("key", "Escape");
        app.WaitUntil(f => f["options.open"] == "false", "the options closed");
        app.Xdo("key", "Tab");
        var playing = app.WaitUntil(f => f["timeScale"] == "1" && f["cursor.locked"] == "true", "play again with the mouse held");
        var zoomed = app.WaitFor(f => Number(f, "camera.fov") > 109f, 60);
        Assert.True(Number(zoomed, "camera.fov") > 109f, $"the camera should show 110 degrees, not {zoomed["camera.fov"]}");
        int firedBefore = Fired(zoomed);
        app.Xdo("mousedown", "1", "sleep", "0.5", "mouseup", "1");
        Assert.Equal(firedBefore, Fired(app.WaitFrames(5)));
        double quietFrom = sink.Seconds;
        app.Xdo("keydown", "F5", "sleep", "0.8", "keyup", "F5");
        double quietTo = sink.Seconds;
        int firedQuiet = Fired(app.WaitFrames(5)) - firedBefore;
        Assert.True(firedQuiet > 0, "F5 should fire");

        var (left, right) = sink.Read();
        double loud = PulseNullSink.LoudestRms(left, right, loudFrom, loudTo + 0.3, 0.1);
        double quiet = PulseNullSink.LoudestRms(left, right, quietFrom, quietTo + 0.3, 0.1);
        output.WriteLine($"fired {firedLoud} shots heard at {loud:F1} dB, then {firedQuiet} with the effects at 0: {quiet:F1} dB");
        Assert.True(loud > -40, $"the shots as shipped should be heard, not {loud:F1} dB");
        Assert.True(quiet < -70, $"with the effects at 0 the shots should be silent, not {quiet:F1} dB");
    }

    // Shots of every weapon so far.
    private static int Fired(Dictionary<string, string> facts) =>
        facts.Where(f => f.Key.StartsWith("weapon.", StringComparison.Ordinal) && f.Key.EndsWith(".fired", StringComparison.Ordinal))
            .Sum(f => int.Parse(f.Value, CultureInfo.InvariantCulture));
}
