using System.Globalization;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Game;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.App.Tests;

/// <summary>
/// River Camp's watchtower ladder played in the real app under Xvfb: from a start at its foot the player walks
/// into the ladder, climbs it, walks on onto the platform, turns round, walks back into it and climbs down to
/// the ground. The keys and the mouse are worked headless first, as a person would work them, and written down
/// as the input script the window plays; pictures of the climb stay in the test output's "playtest/ladder"
/// folder. Skips where there is no display.
/// </summary>
public class WatchtowerLadderWindowTests
{
    private const int Width = 640;
    private const int Height = 360;
    private const float Frame = 1f / 30f;

    // The ladder's foot and the platform's floor, in the world.
    private const float Ground = 1.6f;
    private const float Platform = 7.725f;

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "playtest", "ladder");

    [SkippableFact]
    public void The_watchtower_ladder_is_climbed_up_onto_the_platform_and_back_down_in_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string content = ContentStartingAtTheLadder();
        string config = Directory.CreateTempSubdirectory("copperhead-ladder-config").FullName;
        try
        {
            string script = Record(content, out int frames);
            Directory.CreateDirectory(Shots);
            string scriptPath = Path.Combine(Shots, "script.txt");
            string reportPath = Path.Combine(Shots, "report.txt");
            File.WriteAllText(scriptPath, script);
            File.WriteAllText(Path.Combine(config, "settings.json"), "{ \"_ModeSelectionKey\": { \"type\": \"string\", \"value\": \"Day\" } }");
            var (code, output) = AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = config },
                "--size", $"{Width}x{Height}", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input-script", scriptPath,
                "--report", reportPath, "--content", content, "--scene", "RiverCamp", "--seed", "3");
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = File.ReadAllLines(reportPath).ToDictionary(l => l[..l.IndexOf(' ')], l => l[(l.IndexOf(' ') + 1)..]);

            Assert.True(float.Parse(facts["player.highest"], CultureInfo.InvariantCulture) > Platform - 0.1f, facts["player.highest"]);
            var at = facts["player.position"].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            Assert.True(at[1] < Ground + 0.3f, $"the player should be back on the ground, at {facts["player.position"]}");
            Assert.Equal("false", facts["motor.onLadder"]);
            Assert.Equal("true", facts["controller.grounded"]);
            foreach (string shot in new[] { "climbing.png", "platform.png", "turned.png", "going-down.png", "down.png" })
            {
                Assert.True(File.Exists(Path.Combine(Shots, shot)), shot);
            }
        }
        finally
        {
            Directory.Delete(config, recursive: true);
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>Plays the climb headless with the keys and the mouse and returns it as an input script.</summary>
    private static string Record(string content, out int frames)
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = content, Seed = 3, RethrowExceptions = true });
        Copperhead.Engine.Services.SettingsStore.Current.SetString("_ModeSelectionKey", "Day");
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("RiverCamp")));
        Screen.Report(Width, Height, false);
        var input = new InputRecorder(run.InputBackend);
        var player = SceneObject.FindWithTag("Player")!;
        var motor = player.GetComponent<FPScontroller>()!;
        void Step()
        {
            run.Step(Frame);
            input.Stepped();
        }
        bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds / Frame; i++)
            {
                if (done())
                {
                    return true;
                }
                Step();
            }
            return done();
        }

        GuiCommand? start = null;
        Assert.True(Until(() => (start = StartButton(run)) is not null, 5f));
        input.Click(start!.Value.Rect.Center);
        Until(() => false, 1f);
        Assert.Equal(-23f, player.Transform.Position.Z, 0.5f);

        input.Hold(Key.W, true);
        Assert.True(Until(() => motor.onLadder, 2f), $"the ladder should take the player, at {player.Transform.Position}");
        Assert.True(Until(() => player.Transform.Position.Y > 4f, 2f));
        input.Shot("climbing.png");
        Assert.True(Until(() => !motor.onLadder, 3f), $"the climb should end at the top, at {player.Transform.Position}");
        Assert.True(Until(() => motor.grounded && player.Transform.Position.Z > -18.8f, 1f));
        input.Hold(Key.W, false);
        Until(() => false, 0.5f);
        Assert.Equal(Platform, player.Transform.Position.Y, 0.1f);
        input.Shot("platform.png");

        // Round to face the ladder's opening: 1500 pixels of mouse are 180 degrees of turn.
        for (int i = 0; i < 10; i++)
        {
            input.Move(new Vector2(150f, 0f));
            Step();
        }
        Until(() => false, 0.5f);
        input.Shot("turned.png");

        input.Hold(Key.W, true);
        Assert.True(Until(() => motor.onLadder && player.Transform.Position.Y < Platform - 0.2f, 3f),
            $"walking back into the ladder should take hold of it, at {player.Transform.Position}");
        input.Hold(Key.W, false);
        input.Hold(Key.S, true);
        Assert.True(Until(() => player.Transform.Position.Y < 4.5f, 2f));
        input.Shot("going-down.png");
        Assert.True(Until(() => motor.grounded && !motor.onLadder, 3f), $"the climb down should end on the ground, at {player.Transform.Position}");
        input.Hold(Key.S, false);
        Until(() => false, 0.5f);
        Assert.Equal(Ground, player.Transform.Position.Y, 0.3f);
        input.Shot("down.png");
        frames = input.Frame + 5;
        return input.Script;
    }

    private static GuiCommand? StartButton(HeadlessRunner run)
    {
        foreach (var c in ((GuiSystem)run.Loop.Gui!).Commands)
        {
            if (c.Kind == GuiCommandKind.Button && c.Text == "Start Game")
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A copy of the game's content whose day start stands a few steps south of the watchtower's ladder, facing it.</summary>
    private static string ContentStartingAtTheLadder()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-ladder-content").FullName;
        foreach (string file in Directory.GetFiles(AppRunner.Content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(AppRunner.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string level = Path.Combine(dir, "scenes", "RiverCamp.json");
        string text = File.ReadAllText(level);
        const string dayStart = "{\"name\": \"DayStart\", \"position\": [-10, 1.5, -45]}";
        Assert.Contains(dayStart, text);
        File.WriteAllText(level, text.Replace(dayStart, "{\"name\": \"DayStart\", \"position\": [-5, 1.7, -23]}"));
        return dir;
    }
}
