using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.App.Tests;

/// <summary>
/// River Camp played in the real app under Xvfb, driven by input scripts and read back from the exit report:
/// the menu leads through the loading screen to the level; the bot's headless wins by day and by night,
/// recorded as scripts, win again in the window with the same seed (the losses are in
/// <see cref="RiverCampLossPlaytests"/>, which run beside these); the banners of the day's win and its success dialog with the time are read off the screenshots
/// with tesseract (skipped where it is missing). The screenshots of the key moments stay in the test
/// output's "playtest" folder. Skips where there is no display.
/// </summary>
public class RiverCampPlaytests
{
    private const int Width = 640;
    private const int Height = 360;
    private const float Frame = 1f / 30f;

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "playtest");

    // The menu's buttons in a 640 x 360 window (their anchors and offsets in menu.json).
    private const string DayButton = "250 173";
    private const string PlayButton = "320 230";

    [SkippableFact]
    public void The_menu_picks_the_day_and_Play_leads_through_the_loading_screen_to_the_level_paused_behind_its_menu()
    {
        SkipWithoutDisplay();
        string script = $"10 shot menu.png\n20 click {DayButton}\n30 click {PlayButton}\nscene RiverCamp\n20 shot level-opens.png\n";
        var (facts, output) = Play("menu", script, frames: 400, "Day", "--scene", "Menu");
        Assert.Equal("RiverCamp", facts["scene"]);
        // Behind the in-game menu the level waits all but stopped, with its countdown full.
        Assert.Equal("0.0001", facts["timeScale"]);
        Assert.Contains("Start Game", facts["gui.texts"]);
        Assert.Contains("activating level number:1", output);
        Assert.True(File.Exists(Path.Combine(Shots, "menu", "level-opens.png")));
    }

    [SkippableTheory]
    [InlineData("Day", 7)]
    [InlineData("Night", 7)]
    public void The_bots_recorded_win_wins_in_the_window_too(string mode, int seed)
    {
        SkipWithoutDisplay();
        var (script, frames, score, _, _) = RecordWin(mode, seed);
        var (facts, output) = Play(mode.ToLowerInvariant() + "-win", script, frames + 15, mode, "--scene", "RiverCamp", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        foreach (string objective in new[] { "ReachTower", "MeltPit", "ReachJeep" })
        {
            Assert.Contains("LinkedLevels--> objectiveCallBack objective:" + objective, output);
        }
        Assert.Contains("LevelManager--> levelComplete", output);
        Assert.Equal("0", facts["timeScale"]);
        Assert.Contains("SuccessDialog/NextButton", facts["ui.buttons"]);
        Assert.Contains("Title=Level complete", facts["ui.texts"]);
        // The window plays the headless run again exactly: the same snakes fall, so the dialog shows its score.
        Assert.Contains("|Score=" + score + "|BestLabel=", facts["ui.texts"]);
    }

    internal static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");

    [SkippableFact]
    public void The_banners_of_the_bots_win_and_the_success_dialogs_time_read_back_from_the_window()
    {
        SkipWithoutDisplay();
        Skip.IfNot(Ocr.Available, "tesseract is not installed (apt-get install tesseract-ocr)");
        var win = RecordWin("Day", 7);
        Play("day-told", win.Script, win.Frames + 15, "Day", "--scene", "RiverCamp", "--seed", "7");
        string folder = Path.Combine(Shots, "day-told");
        Assert.Equal(["Watchtower reached", "Ice 1 of 3", "Ice 2 of 3", "Gate open", "Jeep reached"], win.Banners.Select(b => b.Text));
        // The banner's place in a 640 x 360 window (its anchors and offsets in RiverCamp.json), the dialog's.
        foreach (var (shot, text) in win.Banners)
        {
            // Every banner begins with a capital; the font's capital I reads as an l over some backgrounds.
            string read = Ocr.Read(Path.Combine(folder, shot), 170, 282, 300, 36);
            Assert.Equal(text, read.StartsWith('l') ? "I" + read[1..] : read);
        }
        string dialog = Ocr.Read(Path.Combine(folder, "won.png"), 128, 72, 384, 216);
        Assert.Contains("Level complete", dialog);
        Assert.Contains("Time " + win.Time, dialog);
        Assert.Contains("Best time " + win.Time, dialog);
        // Before the first objective: its line under the countdown, read where the HUD puts it.
        Assert.Equal("Reach the watchtower", Ocr.Read(Path.Combine(folder, "start.png"), 100, 116, 440, 24));
    }

    /// <summary>The bot's recorded win: the script, its frames, the dialog's score and time, the banners shot.</summary>
    private sealed record Win(string Script, int Frames, string Score, string Time, List<(string Shot, string Text)> Banners);

    // The bot plays headless at the window's size and frame time; its keys and mouse become the script, with
    // pictures of the start, of each objective as it completes, of each banner and of the success dialog.
    private static Win RecordWin(string mode, int seed)
    {
        var run = RiverCampRig.Load(mode, seed);
        Screen.Report(Width, Height, false);
        var bot = new HeadlessBot(run, seed, mode == "Night");
        bot.Start(Frame);
        bot.Recorder.Shot("start.png");
        var level = EngineObject.FindFirstOfType<Copperhead.Game.Flow.LinkedLevels>()!;
        var hud = EngineObject.FindFirstOfType<Copperhead.Game.Hud.ObjectiveHud>()!;
        var banners = new List<(string Shot, string Text)>();
        int done = level.CompletedCount;
        for (int i = 0; i < 125 / Frame && SceneObject.Find("/Flow/Dialogs/SuccessDialog") is null; i++)
        {
            bot.Frame(Frame);
            Assert.Null(SceneObject.Find("/Flow/Dialogs/FailDialog"));
            if (level.CompletedCount != done && level.CompletedCount > 0)
            {
                done = level.CompletedCount;
                bot.Recorder.Shot($"objective-{done}.png");
            }
            if (hud.ShownBanner is { } banner && (banners.Count == 0 || banners[^1].Text != banner))
            {
                banners.Add(($"banner-{banners.Count + 1}.png", banner));
                bot.Recorder.Shot(banners[^1].Shot);
            }
        }
        var dialog = SceneObject.Find("/Flow/Dialogs/SuccessDialog");
        Assert.NotNull(dialog);
        var texts = dialog.GetComponentsInChildren<UiText>();
        string score = texts.Single(t => t.Name == "Score").Text;
        string time = texts.Single(t => t.Name == "Time").Text;
        bot.Recorder.Shot("won.png");
        return new Win(bot.Recorder.Script, bot.Recorder.Frame + 5, score, time, banners);
    }

    /// <summary>Where River Camp's "Start Game" button sits in a 640 x 360 window, as "x y".</summary>
    internal static string StartGameButton()
    {
        RiverCampRig.Load("Day", 1);
        Screen.Report(Width, Height, false);
        var loop = EngineLoop.Current!;
        for (int i = 0; i < 60; i++)
        {
            loop.Frame(Frame);
            foreach (var c in ((GuiSystem)loop.Gui!).Commands)
            {
                if (c.Kind == GuiCommandKind.Button && c.Text == "Start Game")
                {
                    var at = c.Rect.Center;
                    return string.Create(CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
                }
            }
        }
        throw new InvalidOperationException("River Camp shows no \"Start Game\"");
    }

    /// <summary>Runs the app on <paramref name="script"/> in the given day or night mode; the script, the report and the pictures stay in the test output.</summary>
    internal static (Dictionary<string, string> Facts, string Output) Play(string name, string script, int frames, string mode, params string[] extra)
    {
        string folder = Path.Combine(Shots, name);
        Directory.CreateDirectory(folder);
        string scriptPath = Path.Combine(folder, "script.txt");
        string reportPath = Path.Combine(folder, "report.txt");
        string config = Directory.CreateTempSubdirectory("copperhead-playtest-config").FullName;
        File.WriteAllText(scriptPath, script);
        try
        {
            var args = new List<string> { "--size", $"{Width}x{Height}", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--input-script", scriptPath, "--report", reportPath };
            File.WriteAllText(Path.Combine(config, "settings.json"), $"{{ \"_ModeSelectionKey\": {{ \"type\": \"string\", \"value\": \"{mode}\" }} }}");
            args.AddRange(extra);
            var (code, output) = AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = config }, [.. args]);
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = new Dictionary<string, string>();
            foreach (string line in File.ReadAllLines(reportPath))
            {
                int space = line.IndexOf(' ');
                facts[line[..space]] = line[(space + 1)..];
            }
            return (facts, output);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

}
