using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Tests.RiverCamp;
using Xunit.Abstractions;

namespace Copperhead.App.Tests;

/// <summary>
/// The menu in the real window, met with real X input: what the player reads on it (by OCR of the
/// screen); what it sounds like is in <see cref="MenuSoundWindowTests"/>. Skips where there is no display,
/// no xdotool, or no tesseract and ImageMagick.
/// </summary>
public class MenuWindowTests(ITestOutputHelper output)
{
    private static void SkipWithoutTools()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(LiveApp.XdotoolInstalled(), "xdotool is not installed");
        Skip.IfNot(ScreenReader.Installed(), "tesseract or ImageMagick is not installed");
    }

    // A desktop opener of the test's own, found first on the app's PATH: it ends as told.
    private static Dictionary<string, string> Opener(string folder, int exitCode)
    {
        string opener = Path.Combine(folder, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> \"{folder}/opened\"\nexit {exitCode}\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new Dictionary<string, string> { ["PATH"] = folder + ":" + Environment.GetEnvironmentVariable("PATH") };
    }

    private static string Texts(Dictionary<string, string> facts) => facts.GetValueOrDefault("ui.texts", "");

    private void Click(LiveApp app, int x, int y) =>
        app.Xdo("mousemove", "--window", app.Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "click", "1");

    private string Shot(LiveApp app, string folder, string name)
    {
        app.WaitFrames(3);
        string path = Path.Combine(folder, name + ".png");
        var (code, said) = app.Display.Run("import", "-window", app.Window, path);
        Assert.True(code == 0, said);
        return path;
    }

    private static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    [SkippableTheory]
    [InlineData(0, "The link opened in your browser")]
    [InlineData(3, "No browser could be started")]
    public void The_menu_lights_the_button_under_the_pointer_marks_the_mode_says_what_became_of_a_link_and_Escape_closes_the_question(int openerEnds, string told)
    {
        SkipWithoutTools();
        string folder = Directory.CreateTempSubdirectory("copperhead-menu-window").FullName;
        try
        {
            var env = Opener(folder, openerEnds);
            env["COPPERHEAD_CONFIG_DIR"] = folder;
            using var app = LiveApp.Start(env, "1280x720", "--scene", "Menu");
            app.Xdo("windowfocus", "--sync", app.Window);

            // The Play button (510..770 x 437..485) brightens under the pointer and only there.
            app.Xdo("mousemove", "--window", app.Window, "100", "300");
            var resting = ScreenReader.Pixel(Shot(app, folder, "resting"), 520, 447);
            app.Xdo("mousemove", "--window", app.Window, "640", "461");
            var lit = ScreenReader.Pixel(Shot(app, folder, "hovered"), 520, 447);
            output.WriteLine($"Play at rest {resting}, under the pointer {lit}");
            Assert.True(Brightness(lit) > Brightness(resting) + 40, $"Play under the pointer should be brighter: {resting} then {lit}");

            // Night chosen: its mark under the button shows, Day's goes, and stays so with the pointer away.
            Click(app, 710, 346);
            app.WaitUntil(f => Texts(f).Contains("Mode=Mode: Night"), "the mode to read Night");
            app.Xdo("mousemove", "--window", app.Window, "100", "300");
            string marked = Shot(app, folder, "night-marked");
            var nightMark = ScreenReader.Pixel(marked, 710, 372);
            var dayMark = ScreenReader.Pixel(marked, 570, 372);
            Assert.True(Brightness(nightMark) > 700 && Brightness(dayMark) < 500, $"the mark should be under Night ({nightMark}), not Day ({dayMark})");
            Assert.Contains("Mode: Night", ScreenReader.Read(marked, 440, 240, 400, 40));

            // Rate us: the opener is started with the link, and the menu says what became of it for two seconds.
            Click(app, 72, 687);
            var said = app.WaitUntil(f => Texts(f).Contains("LinkNotice=" + told), "the link's notice");
            string notice = ScreenReader.Read(Shot(app, folder, "link"), 0, 604, 700, 36);
            output.WriteLine($"read: \"{notice}\"");
            Assert.Contains(told, notice);
            Assert.Contains("https://copperhead.example/rate", File.ReadAllText(Path.Combine(folder, "opened")));
            app.WaitUntil(f => !Texts(f).Contains("LinkNotice="), "the notice to go");

            // Escape asks whether to leave; Escape again closes the question and the game goes on.
            app.Xdo("key", "Escape");
            var asked = app.WaitUntil(f => f["ui.buttons"].Contains("ExitPanel/NoButton"), "the exit question");
            string question = ScreenReader.Read(Shot(app, folder, "question"), 470, 290, 340, 70);
            Assert.Contains("Leave the game?", question);
            app.Xdo("key", "Escape");
            app.WaitUntil(f => !f["ui.buttons"].Contains("ExitPanel/NoButton"), "the question to close");
            Assert.Contains("Mode=Mode: Night", Texts(app.WaitFrames(5)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void In_River_Camp_the_health_reads_over_its_bar_and_Restart_Game_starts_the_level_again()
    {
        SkipWithoutTools();
        var (start, restart) = MenuButtons();
        string folder = Directory.CreateTempSubdirectory("copperhead-restart-window").FullName;
        try
        {
            using var app = LiveApp.Start(new Dictionary<string, string> { ["COPPERHEAD_CONFIG_DIR"] = folder }, "1280x720", "--scene", "RiverCamp", "--seed", "3");
            app.Xdo("windowfocus", "--sync", app.Window);
            app.WaitUntil(f => f["timeScale"] == "0.0001", "River Camp paused behind its menu");
            Click(app, start.X, start.Y);
            app.WaitUntil(f => f["timeScale"] == "1", "play to start");
            string playing = Shot(app, folder, "playing");
            string health = ScreenReader.Read(playing, 10, 66, 196, 28);
            output.WriteLine($"the health reads \"{health}\"");
            Assert.Contains("100", health);

            app.Xdo("key", "Tab");
            app.WaitUntil(f => f["timeScale"] == "0.0001" && f.GetValueOrDefault("gui.texts", "").Contains("Restart Game"), "the in-game menu");
            Assert.Contains("Restart Game", ScreenReader.Read(Shot(app, folder, "menu"), restart.X - 80, restart.Y - 18, 160, 36));
            Click(app, restart.X, restart.Y);
            var again = app.WaitUntil(f => f.GetValueOrDefault("gui.texts", "").Contains("Start Game") && f["timeScale"] == "0.0001", "River Camp to start again behind its menu");
            Assert.Equal("RiverCamp", again["scene"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Where the in-game menu's "Start Game" and, once started, "Restart Game" sit in a 1280 x 720 window.
    private static ((int X, int Y) Start, (int X, int Y) Restart) MenuButtons()
    {
        var run = RiverCampRig.Load("Day", 1);
        Screen.Report(1280, 720, false);
        (int, int) Find(string text)
        {
            for (int i = 0; i < 60; i++)
            {
                run.Step(1f / 60f);
                foreach (var c in ((GuiSystem)run.Loop.Gui!).Commands)
                {
                    if (c.Kind == GuiCommandKind.Button && c.Text == text)
                    {
                        return ((int)c.Rect.Center.X, (int)c.Rect.Center.Y);
                    }
                }
            }
            throw new InvalidOperationException($"River Camp's menu shows no \"{text}\"");
        }
        var start = Find("Start Game");
        EngineObject.FindFirstOfType<Game.Player.MainMenu>()!.StartGame();
        run.Step(5, 1f / 60f);
        run.InputBackend.Tap(Key.Tab);
        return (start, Find("Restart Game"));
    }

    // How far the loudest 30 ms after a moment stand over the loudest 30 ms of the half second before it.
}
