using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;
using Copperhead.Game.Tests.RiverCamp;
using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The campaign's level choice with the real mouse (xdotool): with every level unlocked through the settings
/// store, the main menu's Levels panel is opened, level 2 chosen, and its "Start Game" clicked, which puts the
/// player on the jetty where "Down the river" starts. Skips where there is no display or no xdotool.
/// </summary>
public class CampaignWindowTests
{
    private const int Width = 640;
    private const int Height = 360;

    // The menu's "Levels" button and the panel's level 2 row in a 640 x 360 window (anchors and offsets in menu.json).
    private const string LevelsButton = "520 230";
    private const string LevelTwoButton = "165 130";

    [SkippableFact]
    public void Level_two_is_chosen_in_the_menu_with_the_real_mouse_and_its_start_game_starts_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        string startGame = StartGameButton();
        string config = Directory.CreateTempSubdirectory("copperhead-campaign-config").FullName;
        try
        {
            var store = new SettingsStore(Path.Combine(config, "settings.json"));
            store.SetInt(CampaignKeys.UnlockAll, 1);
            store.SetInt(GameConstants.keyForLevel, 1);
            store.Save();

            using var app = Start(new Dictionary<string, string> { ["COPPERHEAD_CONFIG_DIR"] = config }, $"{Width}x{Height}", "--scene", "Menu");
            app.WaitUntil(f => f["scene"] == "Menu", "the menu");
            Click(app, LevelsButton);
            var facts = app.WaitUntil(f => f["ui.texts"].Contains("Choose a level", StringComparison.Ordinal), "the Levels panel open");
            Assert.Contains("2. Down the river", facts["ui.texts"]);
            Assert.DoesNotContain("(locked)", facts["ui.texts"]);

            Click(app, LevelTwoButton);
            facts = app.WaitUntil(f => f["scene"] == "RiverCamp" && f["gui.texts"].Contains("Start Game", StringComparison.Ordinal), "River Camp's in-game menu");
            Assert.Contains("The boat from the jetty down the river", facts["gui.texts"]);

            Click(app, startGame);
            facts = app.WaitUntil(f => !f["gui.texts"].Contains("Start Game", StringComparison.Ordinal), "the game started");
            var at = Position(facts);
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(-31.7f, 21.7f)) < 1f, $"the player should start on the jetty, was at {at}");
            Assert.Equal(2, new SettingsStore(Path.Combine(config, "settings.json")).GetInt(GameConstants.keyForLevel));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    private static void Click(LiveApp app, string point)
    {
        var xy = point.Split(' ');
        app.Xdo("mousemove", "--window", app.Window, xy[0], xy[1], "sleep", "0.1", "click", "1");
        app.WaitFrames(3);
    }

    /// <summary>Where level 2's in-game menu draws "Start Game" in the window.</summary>
    private static string StartGameButton()
    {
        RiverCampRig.Load("Day", 1, level: 2);
        Screen.Report(Width, Height, false);
        var loop = EngineLoop.Current!;
        for (int i = 0; i < 60; i++)
        {
            loop.Frame(1f / 30f);
            foreach (var c in ((GuiSystem)loop.Gui!).Commands)
            {
                if (c.Kind == GuiCommandKind.Button && c.Text == "Start Game")
                {
                    return string.Create(CultureInfo.InvariantCulture, $"{(int)c.Rect.Center.X} {(int)c.Rect.Center.Y}");
                }
            }
        }
        throw new InvalidOperationException("level 2's in-game menu shows no \"Start Game\"");
    }
}
