using System.Diagnostics;
using System.Globalization;

namespace Copperhead.Bench;

/// <summary>
/// Rendering under a virtual display: runs the app's own render benchmark (2,000 cubes, and River Camp
/// held still, each drawn by the engine and by a raw raylib program given the engine's every trick, taking
/// turns in the same window, in rounds under light and heavy load) under xvfb-run and prints its figures
/// with the load they were measured under; then the level, River Camp, played at 1280 x 720 by day and by night, with the sun's shadows
/// and without: the real frame rate a player gets (no waits between passes) and the most draw calls a
/// frame. Build the app with its tooling first (dotnet build -c Release src/Copperhead.Tooling). Mesa's software renderer uses
/// LP_NUM_THREADS threads: unless it is set, 8, so that figures compare from one machine to the next.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    public void Run(BenchReport report)
    {
        string? app = BenchApp.Find();
        if (app is null)
        {
            Console.WriteLine("  skipped: " + BenchApp.BuildHint);
            return;
        }
        string seconds = MicroRun.Full ? "60" : "20";
        var info = BenchApp.Process(app, ["--bench-render", seconds]);
        Console.WriteLine($"  LP_NUM_THREADS={info.Environment["LP_NUM_THREADS"]}");
        try
        {
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                Show(report, line);
            }
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"  the render benchmark failed ({p.ExitCode}): {errors.Result.Trim()}");
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("  skipped: xvfb-run is not installed");
            return;
        }
        LevelFigures(report, app);
    }

    private static void LevelFigures(BenchReport report, string app)
    {
        if (BenchApp.NewPlayerPreset(app) is not { } preset)
        {
            Console.WriteLine("  River Camp's figures skipped: the app's first start chose no quality preset");
            return;
        }
        Console.WriteLine($"  River Camp is drawn at \"{preset.Name}\", the preset a new player gets here (the app's first start chose it)");
        foreach (string mode in new[] { "Day", "Night" })
        {
            foreach (bool shadows in new[] { true, false })
            {
                var facts = PlayLevel(app, preset, mode, shadows);
                string what = $"River Camp by {mode.ToLowerInvariant()}, playing, {(shadows ? "with the sun's shadows" : "shadows off")}";
                if (facts is null || !facts.TryGetValue("frame.wall.ms", out string? wall))
                {
                    Console.WriteLine($"  {what}: the app failed");
                    continue;
                }
                double ms = double.Parse(wall, CultureInfo.InvariantCulture);
                report.Figure($"{what}, frames a second", 1000.0 / ms, "fps", shadows ? ">= 60" : null);
                report.Figure($"{what}, most draw calls a frame", double.Parse(facts["frame.drawcalls.most"], CultureInfo.InvariantCulture), "", "<= 200");
            }
        }
    }

    // From "Start Game" on: walking, turning and firing the rifle, 500 frames, timed as a player gets them.
    private static Dictionary<string, string>? PlayLevel(string app, (int Index, string Name) preset, string mode, bool shadows)
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-bench-level").FullName;
        try
        {
            var lines = new List<string> { "20 click 805 258", "40 down W", "60 down MouseLeft", "200 up MouseLeft", "260 up W", "300 down S", "320 down MouseLeft", "400 up MouseLeft", "420 up S" };
            for (int f = 40; f < 500; f += 2)
            {
                lines.Add($"{f} mouse {(f / 100 % 2 == 0 ? 4 : -4)} 0");
            }
            string script = Path.Combine(dir, "play.txt");
            File.WriteAllLines(script, lines);
            File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{ \"_ModeSelectionKey\": {{ \"type\": \"string\", \"value\": \"{mode}\" }} }}");
            string report = Path.Combine(dir, "report.txt");
            var args = new List<string> { "--scene", "RiverCamp", "--seed", "1", "--size", "1280x720", "--frames", "500", "--input-script", script, "--report", report, "--no-pass-waits" };
            args.AddRange(["--content", BenchApp.ContentAt(app, dir, preset, shadows)]);
            var info = BenchApp.Process(app, args);
            info.Environment["COPPERHEAD_CONFIG_DIR"] = dir;
            return BenchApp.RunForReport(info, report);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A "figure" line of the app (what, value, unit, goal, tab-separated) as a report line; anything else as it is.</summary>
    private static void Show(BenchReport report, string line)
    {
        var parts = line.Split('\t');
        if (parts.Length == 5 && parts[0] == "figure" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            report.Figure(parts[1], value, parts[3], parts[4].Length == 0 ? null : parts[4]);
        }
        else
        {
            Console.WriteLine(line);
        }
    }
}
