using System.Globalization;

namespace Copperhead.App.Tests;

/// <summary>
/// The title menu in the window, worked with real X input (xdotool): its "Replays" lists a run kept in the
/// data folder and a click plays it, where F lets the free camera fly and Escape leads back to the title menu
/// (and does not also ask to leave); left alone, the menu lets the bot play River Camp by day, and a key
/// brings the title menu back without a demo of the bot's run in the player's list.
/// </summary>
public class ReplayTitleWindowTests
{
    private const int Width = 800;
    private const int Height = 450;

    private static void SkipWithoutDisplay()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(LiveApp.XdotoolInstalled(), "xdotool is not installed");
    }

    private static string WindowName(LiveApp app) => app.Display.Run("xdotool", "getwindowname", app.Window).Output.Trim();

    // The seconds played and the run's length that the replay's title tells ("Copperhead: replay 4.2 / 13.3 s, ...").
    private static (double At, double Length) Played(string title)
    {
        var played = System.Text.RegularExpressions.Regex.Match(title, @"replay (\d+\.\d) / (\d+\.\d) s");
        Assert.True(played.Success, $"the title should tell the replay's time: {title}");
        return (double.Parse(played.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(played.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static bool Asks(Dictionary<string, string> facts) => facts["ui.texts"].Contains("Leave the game?", StringComparison.Ordinal);

    // A GUI button whose text starts so, as the live report places it.
    private static (int X, int Y)? ButtonStarting(Dictionary<string, string> facts, string start)
    {
        foreach (string button in facts["gui.buttons"].Split(" ;; "))
        {
            int at = button.LastIndexOf('@');
            if (at > 0 && button.StartsWith(start, StringComparison.Ordinal))
            {
                var xy = button[(at + 1)..].Split(',');
                return (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
            }
        }
        return null;
    }

    private static string Shot(LiveApp app, string folder, string name)
    {
        string path = Path.Combine(folder, name);
        app.Display.Run("import", "-window", "root", path);
        return path;
    }

    [SkippableFact]
    public void The_title_menus_Replays_plays_a_kept_run_with_a_free_camera_and_Escape_leads_back()
    {
        SkipWithoutDisplay();
        string home = Directory.CreateTempSubdirectory("copperhead-title-replays").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["COPPERHEAD_CONFIG_DIR"] = Path.Combine(home, "config") };
            Directory.CreateDirectory(Path.Combine(home, "config"));
            // A run of River Camp by the bot, left after some seconds of play, kept in the data folder as every run is.
            var (code, output) = AppRunner.Run(env.ToDictionary(e => e.Key, e => (string?)e.Value), "--bot", "--scene", "RiverCamp", "--seed", "7", "--size", $"{Width}x{Height}", "--frames", "400");
            Assert.True(code == 0, output);
            string demos = Path.Combine(home, "data", "Copperhead", "demos");
            Assert.Single(Directory.GetFiles(demos, "*.demo"));

            using var app = LiveApp.Start(env, $"{Width}x{Height}", "--scene", "Menu", "--attract-after", "0");
            LiveAppGui.Click(app, Width / 2 - 200, (int)(Height * 0.64f));
            var listed = app.WaitFor(f => ButtonStarting(f, "RiverCamp 1, Day, ") is not null, 60);
            var row = ButtonStarting(listed, "RiverCamp 1, Day, ");
            Assert.True(row is not null, $"the list should show the kept run: {listed["gui.buttons"]}");
            Assert.Matches(@", Left, 0:\d\d\.\d\d, score \d+ \(bot\)@", listed["gui.buttons"]);
            Shot(app, home, "list.png");

            LiveAppGui.Click(app, row.Value.X, row.Value.Y);
            app.WaitUntil(f => f["scene"] == "RiverCamp" && WindowName(app).Contains("replay", StringComparison.Ordinal), "the run's replay");
            // The replay's own keys, as from the in-game menu's list: pause, speed, 5 s on, the free camera.
            foreach (var (key, shows) in new[] { ("space", ", paused"), ("Up", ", 2x"), ("f", ", free camera") })
            {
                app.Xdo("key", key);
                app.WaitFrames(20);
                Assert.Contains(shows, WindowName(app));
            }
            var (paused, length) = Played(WindowName(app));
            app.Xdo("key", "Right");
            app.WaitFrames(20);
            // To the first of the run's frames at or past 5 s on (or its end), as the title rounds it.
            double sought = Math.Min(paused + 5.0, length);
            Assert.InRange(Played(WindowName(app)).At, sought - 0.15, sought + 0.2);
            app.Xdo("key", "Escape");
            var back = app.WaitUntil(f => f["scene"] == "Menu", "the title menu after the replay");
            Assert.Equal("Copperhead", WindowName(app));
            back = app.WaitFrames(10);
            Assert.False(Asks(back), "the Escape that ended the replay should not also ask to leave");
            // A replay records nothing.
            Assert.Single(Directory.GetFiles(demos, "*.demo"));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [SkippableFact]
    public void Left_alone_the_title_menu_lets_the_bot_play_and_a_key_brings_the_menu_back()
    {
        SkipWithoutDisplay();
        string home = Directory.CreateTempSubdirectory("copperhead-attract").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["COPPERHEAD_CONFIG_DIR"] = Path.Combine(home, "config") };
            Directory.CreateDirectory(Path.Combine(home, "config"));
            // Night is the player's choice: the bot plays by day all the same, and leaves the choice alone.
            File.WriteAllText(Path.Combine(home, "config", "settings.json"), "{ \"_ModeSelectionKey\": { \"type\": \"string\", \"value\": \"Night\" } }");
            using var app = LiveApp.Start(env, $"{Width}x{Height}", "--scene", "Menu", "--attract-after", "5");
            app.Xdo("mousemove", "--window", app.Window, "20", "20");

            var playing = app.WaitUntil(f => f["scene"] == "RiverCamp" && f.ContainsKey("player.position") && f["gui.texts"].Contains("Demo: the bot plays.", StringComparison.Ordinal),
                "the bot's attract run");
            var start = LiveApp.Position(playing);
            // The bot clicks "Start Game" and sets off.
            playing = app.WaitUntil(f => f.ContainsKey("player.position") && System.Numerics.Vector3.Distance(LiveApp.Position(f), start) > 2f, "the bot on its way");
            Assert.Equal("1", playing["timeScale"]);
            Shot(app, home, "attract.png");

            app.Xdo("key", "Escape");
            var back = app.WaitUntil(f => f["scene"] == "Menu", "the title menu after a key");
            back = app.WaitFrames(10);
            Assert.False(Asks(back), "the key that ended the bot's run should not also ask to leave");
            Assert.Contains("Mode: Night", back["ui.texts"]);
            Assert.False(Directory.Exists(Path.Combine(home, "data", "Copperhead", "demos")) && Directory.GetFiles(Path.Combine(home, "data", "Copperhead", "demos"), "*.demo").Length > 0,
                "the bot's attract run should leave no demo in the player's list");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
