using System.Globalization;
using System.Numerics;

namespace Copperhead.App.Tests;

/// <summary>
/// The level on the range played in the real app: won by walking its objectives, lost to the countdown,
/// the end dialogs' buttons clicked, and the menu's day or night choice kept across a restart (the range itself always plays by day). The app
/// steps fixed 1/30 s frames in these runs. Skips where there is no display (run under xvfb-run).
/// </summary>
public class FlowWindowTests
{
    // The window of these runs and where the dialogs' buttons and the menu's night button sit in it.
    private const string Size = "640x360";
    private const string NextButton = "439 247";
    private const string MenuButton = "320 247";
    private const string NightButton = "390 173";
    private const string ExitYesButton = "240 208";

    [SkippableFact]
    public void TheLevelIsWonByWalkingItsObjectivesAndNextPlaysItAgainThroughTheLoadingScreen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string config = Directory.CreateTempSubdirectory("copperhead-flow-config").FullName;
        try
        {
            // The objectives lie to the left of the start: holding A walks through the marker, pushes the
            // ice block into the pit and reaches the flag.
            var (won, output) = Play(config, null, "5 down A", frames: 330);
            Assert.Contains("LevelManager--> levelComplete", output);
            Assert.Equal("0", won["timeScale"]);
            Assert.Contains("SuccessDialog/NextButton", won["ui.buttons"]);
            Assert.DoesNotContain("FailDialog", won["ui.buttons"]);

            // The loading screen reads the level in the background, which takes real time: the run goes on
            // until the level plays again, however many frames that takes.
            var (again, log) = Play(config, null, $"5 down A\n300 up A\n320 click {NextButton}", frames: 20000,
                until: (f, said) => int.Parse(f["frames"], CultureInfo.InvariantCulture) > 320 && f["scene"] == "TestRange"
                    && f["timeScale"] == "1" && Count(said, "activating level number:1") == 2);
            Assert.Equal("TestRange", again["scene"]);
            Assert.Equal("1", again["timeScale"]);
            Assert.Equal("none", again["ui.buttons"]);
            Assert.Equal(2, Count(log, "activating level number:1"));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    [SkippableFact]
    public void TheCountdownLosesTheLevelTheMenuButtonOpensTheMenuAndTheChosenModeSurvivesARestart()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string config = Directory.CreateTempSubdirectory("copperhead-flow-config").FullName;
        string content = ContentWithCountdown(2);
        try
        {
            // Escape then asks whether to leave, and yes quits before the run's last frame.
            var (lost, output) = Play(config, content,
                $"90 click {MenuButton}\n110 click {NightButton}\n120 down Escape\n121 up Escape\n130 click {ExitYesButton}", frames: 200);
            Assert.DoesNotContain("[error]", output);
            Assert.Equal("Menu", lost["scene"]);
            Assert.Equal("1", lost["timeScale"]);
            Assert.Contains("ExitPanel/YesButton", lost["ui.buttons"]);
            Assert.True(int.Parse(lost["frames"], CultureInfo.InvariantCulture) < 140, $"yes should quit at once, the run went on to frame {lost["frames"]}");
            Assert.Contains("\"Night\"", File.ReadAllText(Path.Combine(config, "settings.json")));

            // The range itself always plays by day: with Night kept, it starts at its one start point, and
            // the choice is still there for the level after the run.
            var (night, _) = Play(config, null, "", frames: 20);
            var at = Position(night);
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), Vector2.Zero) < 0.1f, $"the range should start at its start point, was {at}");
            Assert.Contains("\"Night\"", File.ReadAllText(Path.Combine(config, "settings.json")));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
            Directory.Delete(content, recursive: true);
        }
    }

    private static (Dictionary<string, string> Facts, string Output) Play(string config, string? content, string script, int frames,
        Func<Dictionary<string, string>, string, bool>? until = null)
    {
        string stem = Path.Combine(Path.GetTempPath(), $"copperhead-flow-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string scriptPath = stem + ".txt";
        string reportPath = stem + ".report";
        File.WriteAllText(scriptPath, script);
        try
        {
            var args = new List<string> { "--size", Size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input-script", scriptPath };
            if (content is not null)
            {
                args.AddRange(["--content", content]);
            }
            var env = new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = config };
            if (until is not null)
            {
                var (ended, last, said) = AppRunner.RunUntil(env, [.. args], until);
                Assert.True(ended == 0 && last is not null, $"the app failed with {ended}: {said}");
                return (last!, said);
            }
            var (code, output) = AppRunner.Run(env, [.. args, "--report", reportPath]);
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
            File.Delete(scriptPath);
            File.Delete(reportPath);
        }
    }

    /// <summary>A copy of the game's content whose range gives the level <paramref name="seconds"/> seconds.</summary>
    private static string ContentWithCountdown(int seconds) =>
        AppRunner.ContentWith("TestRange.json", ("\"secondsPerLevel\": [90]", $"\"secondsPerLevel\": [{seconds}]"));

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    private static Vector3 Position(Dictionary<string, string> facts)
    {
        var v = facts["player.position"].Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }
}
