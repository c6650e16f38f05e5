using System.Diagnostics;
using System.Text;
using Copperhead.Engine.Rendering;

namespace Copperhead.App.Tests;

public class QualityProbeTests
{
    // The shipped presets' anti-aliasing: Fastest, Fast, Simple and Good without, Beautiful and Fantastic with.
    private static readonly QualityLevel[] Presets =
    [
        new() { Name = "Fastest" }, new() { Name = "Fast" }, new() { Name = "Simple" }, new() { Name = "Good" },
        new() { Name = "Beautiful", AntiAliasing = 4 }, new() { Name = "Fantastic", AntiAliasing = 4 },
    ];

    /// <summary>Feeds frames whose work depends on the preset drawn until the probe chooses; the presets it drew.</summary>
    private static (int Chosen, List<int> Drawn) Choose(Func<int, int, double> workAt, int start)
    {
        var probe = new QualityProbe(Presets, start);
        var drawn = new List<int>();
        if (!probe.Done)
        {
            drawn.Add(probe.Drawing);
        }
        for (int frame = 0; frame < 10_000 && !probe.Done; frame++)
        {
            if (probe.Observe(workAt(probe.Drawing, frame)) && !probe.Done)
            {
                drawn.Add(probe.Drawing);
            }
        }
        Assert.True(probe.Done, "the probe should come to a choice");
        Assert.Equal(probe.Level, probe.Drawing);
        return (probe.Level, drawn);
    }

    public static TheoryData<string, double[], int, int[], int> Machines => new()
    {
        // What the level's frame costs at each preset, the start, the presets drawn in turn, the choice.
        { "this machine: Good costs more than the budget, Simple stays", [6, 8, 10.2, 13, 30, 40], 2, [3], 2 },
        { "a busy machine never goes below the start", [20, 25, 30, 35, 40, 50], 2, [3], 2 },
        { "room to spare steps up, never into another anti-aliasing", [1, 1, 2, 3, 4, 5], 2, [3], 3 },
        { "just inside the budget is kept", [1, 1, 2, QualityProbe.BudgetMilliseconds, 30, 40], 2, [3], 3 },
        { "from a lower start it climbs while the frame fits, and stops at the first that does not", [2, 3, 5, 12, 4, 4], 0, [1, 2, 3], 2 },
        { "at the richest preset of its anti-aliasing there is nothing to measure", [1, 1, 1, 1, 1, 1], 3, [], 3 },
        { "at the top there is nothing to measure", [1, 1, 1, 1, 1, 1], 5, [], 5 },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheFirstStartKeepsTheRichestPresetWhoseLevelFrameFitsTheBudget(string machine, double[] milliseconds, int start, int[] drawn, int chosen)
    {
        var (level, visited) = Choose((preset, _) => milliseconds[preset], start);
        Assert.True(drawn.SequenceEqual(visited), $"{machine}: drew {string.Join(", ", visited)}");
        Assert.Equal(chosen, level);
    }

    [Fact]
    public void NeitherTheSettlingFramesNorAStrayHitchDecide()
    {
        // Loading, batching and shaders make the first frames after a change slow; and a frame held up by
        // something else on the machine now and then must not take a preset away.
        int settled = QualityProbe.SettleFrames;
        var (chosen, _) = Choose((_, frame) => frame < settled ? 500.0 : frame % 7 == 0 ? 80.0 : 4.0, 2);
        Assert.Equal(3, chosen);
    }

    [SkippableFact]
    public void AFirstStartJudgesThePresetsByTheLevelAndKeepsOnlyItsChoice()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string config = Directory.CreateTempSubdirectory("copperhead-probe-config").FullName;
        string stop = Path.Combine(config, "stop");
        try
        {
            // A player's start: no frame count, no script, no report; only a file to end it by.
            var (code, output) = RunFirstStart(config, stop);
            Assert.True(code == 0, $"the app should end cleanly; it said:\n{output}");
            Assert.Contains("chosen from the frames of RiverCamp", output);
            string settings = File.ReadAllText(Path.Combine(config, "settings.json"));
            Assert.Contains("\"copperhead.qualityLevel\"", settings);
            // The level played behind the start card: its own keys (the level number, the time) stay out.
            Assert.DoesNotContain("qn_game_level", settings);
            Assert.DoesNotContain("\"Time\"", settings);
            var level = System.Text.Json.JsonDocument.Parse(settings).RootElement.GetProperty("copperhead.qualityLevel").GetProperty("value").GetInt32();
            Assert.InRange(level, 2, 3);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    // Runs the app on a fresh settings folder until it has chosen and shown the menu, then ends it.
    private static (int Code, string Output) RunFirstStart(string config, string stop)
    {
        using var display = TestDisplay.Start();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { AppRunner.AppPath, "--stop-file", stop })
        {
            info.ArgumentList.Add(arg);
        }
        display.Apply(info);
        info.Environment["COPPERHEAD_CONFIG_DIR"] = config;
        var output = new StringBuilder();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (!process.HasExited && watch.Elapsed < TimeSpan.FromMinutes(2))
        {
            lock (output)
            {
                if (output.ToString().Contains("Quality: ", StringComparison.Ordinal))
                {
                    break;
                }
            }
            Thread.Sleep(20);
        }
        // A few frames of the menu after the choice, then the stop file ends the run as its last frame would.
        Thread.Sleep(500);
        File.WriteAllText(stop, "");
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the app did not end");
        }
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString());
        }
    }
}
