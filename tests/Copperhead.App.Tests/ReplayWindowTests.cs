using System.Globalization;
using Copperhead.Engine.Input;

namespace Copperhead.App.Tests;

/// <summary>
/// The bot plays River Camp by day in the window (--bot) to "Level complete", and the demo its run left in
/// the data folder plays with --play-demo to the same dialog with the same score and time, read back from
/// the exit report and, where tesseract is installed, from the screen. A damaged demo, or one recorded on
/// other content, is refused with a clear message.
/// </summary>
public class ReplayWindowTests
{
    private const int Width = 800;
    private const int Height = 450;

    [SkippableFact]
    public void The_bots_window_win_replays_from_its_demo_to_the_same_dialog_score_and_time()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string home = Directory.CreateTempSubdirectory("copperhead-replay").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["COPPERHEAD_CONFIG_DIR"] = Path.Combine(home, "config") };
            Directory.CreateDirectory(Path.Combine(home, "config"));
            File.WriteAllText(Path.Combine(home, "config", "settings.json"), "{ \"_ModeSelectionKey\": { \"type\": \"string\", \"value\": \"Day\" } }");
            var played = Run(env, home, "bot", "--bot", "--scene", "RiverCamp", "--seed", "7", "--size", $"{Width}x{Height}", "--frames", "1500");
            Assert.Equal("Level complete", played["run.result"]);
            Assert.Contains("Title=Level complete", played["ui.texts"]);

            string demoPath = played["run.demo"];
            Assert.Equal(Path.Combine(home, "data", "Copperhead", "demos"), Path.GetDirectoryName(demoPath));
            Assert.True(DemoFile.TryLoad(demoPath, out var demo, out string? problem), problem);
            Assert.True(demo!.Header.Bot);
            Assert.Equal(("RiverCamp", "Day", true), (demo.Header.Scene, demo.Header.Mode, demo.Header.Won));

            var replayed = Run(env, home, "replay", "--play-demo", demoPath, "--frames", (demo.FrameCount + 10).ToString(CultureInfo.InvariantCulture));
            Assert.Equal("none", replayed["run.demo"]);
            foreach (string fact in new[] { "run.result", "run.seconds", "run.score", "player.position" })
            {
                Assert.Equal(played[fact], replayed[fact]);
            }
            // The same dialog (the banners of the last objective may be up or gone, as the runs went on for
            // different numbers of frames after the end).
            Assert.Contains("Title=Level complete", replayed["ui.texts"]);
            Assert.Contains("|Score=" + played["run.score"] + "|", replayed["ui.texts"]);
            // Only the one demo: a replay records nothing.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(demoPath)!, "*.demo"));

            // The in-game menu's "Replays" lists the run; a click on it plays it in the window to the same end.
            string script = Path.Combine(home, "list.txt");
            File.WriteAllText(script, $"20 click {Width / 2 + 200} {Height / 2 + 164}\n30 shot list.png\n40 click {Width / 2} {Height / 2 - 117}\n");
            var chosen = Run(env, home, "chosen", "--scene", "RiverCamp", "--size", $"{Width}x{Height}", "--input-script", script, "--frames", (demo.FrameCount + 60).ToString(CultureInfo.InvariantCulture));
            Assert.Equal(played["run.score"], chosen["run.score"]);
            Assert.Equal(played["run.seconds"], chosen["run.seconds"]);
            Assert.Equal("Level complete", chosen["run.result"]);
            Assert.Contains("Replaying RiverCamp level 1 by Day: Level complete in", chosen["output"]);

            // The dialog as the player sees it, on both screens.
            string? seen = ScreenText.Read(Path.Combine(home, "bot.png"), Width / 5, Height / 5, Width * 3 / 5, Height * 3 / 5);
            if (seen is not null)
            {
                string score = played["run.score"];
                Assert.Contains("Level complete", seen);
                Assert.Contains("Score " + score, seen);
                Assert.Equal(seen, ScreenText.Read(Path.Combine(home, "replay.png"), Width / 5, Height / 5, Width * 3 / 5, Height * 3 / 5));
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_demo_or_one_from_other_content_is_refused_with_the_reason()
    {
        string folder = Directory.CreateTempSubdirectory("copperhead-bad-demo").FullName;
        try
        {
            var header = new DemoHeader { ContentHash = "0123456789abcdef", Scene = "RiverCamp", Mode = "Day", ScreenWidth = 640, ScreenHeight = 360 };
            byte[] bytes = DemoFile.ToBytes(new Demo(header, [], 0));
            string foreign = Path.Combine(folder, "foreign.demo");
            File.WriteAllBytes(foreign, bytes);
            string damaged = Path.Combine(folder, "damaged.demo");
            File.WriteAllBytes(damaged, bytes[..^3]);

            var (code, output) = AppRunner.Run("--play-demo", foreign);
            Assert.Equal(2, code);
            Assert.Contains($"Copperhead cannot play the demo: the demo {foreign} was recorded with other content (content 0123456789abcdef", output);
            (code, output) = AppRunner.Run("--play-demo", damaged);
            Assert.Equal(2, code);
            Assert.Contains($"the demo {damaged} is damaged", output);
            (code, output) = AppRunner.Run("--play-demo", Path.Combine(folder, "missing.demo"));
            Assert.Equal(2, code);
            Assert.Contains("missing.demo does not exist", output);
            Assert.DoesNotContain("Exception", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Dictionary<string, string> Run(Dictionary<string, string?> env, string home, string name, params string[] args)
    {
        string report = Path.Combine(home, name + ".txt");
        var (code, output) = AppRunner.Run(env, [.. args, "--report", report, "--screenshot", Path.Combine(home, name + ".png")]);
        Assert.True(code == 0, $"the {name} run failed with {code}: {output}");
        var facts = new Dictionary<string, string> { ["output"] = output };
        foreach (string line in File.ReadAllLines(report))
        {
            int space = line.IndexOf(' ');
            facts[line[..space]] = line[(space + 1)..];
        }
        return facts;
    }
}
