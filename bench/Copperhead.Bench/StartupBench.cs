using System.Diagnostics;

namespace Copperhead.Bench;

/// <summary>
/// The game's start: from the play command to the menu's first frame shown, against a bare raylib window
/// (bench/BareWindow: the same window opened and one frame shown, nothing else) started the same way by
/// this bench, in turns, so that both meet the same machine. A returning player's start (the content as it
/// was when it last passed its check) and the start after the content changed (every file checked) are
/// timed apart. Build the app and the bare window first (dotnet build -c Release src/Copperhead, and
/// bench/BareWindow); on DISPLAY, or on one virtual display (Xvfb) that the bench starts for all the runs.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int Turns = 7;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        string? app = BenchApp.Find();
        string? bare = BareWindow();
        if (app is null || bare is null)
        {
            Console.WriteLine("  skipped: build src/Copperhead and bench/BareWindow first (Copperhead.dll or BareWindow.dll not found)");
            return;
        }
        string data = Directory.CreateTempSubdirectory("copperhead-bench-start").FullName;
        // One X server for every start (xvfb-run would start one for each, and time it with the program).
        using var server = VirtualDisplay.StartUnlessSet();
        try
        {
            var bareTimes = new List<double>();
            var returning = new List<double>();
            var changed = new List<double>();
            // One start first, so the content's check is remembered for the returning player's starts.
            string cache = Path.Combine(data, "Copperhead", "cache");
            FirstFrame(app, data, game: true);
            for (int i = 0; i < Turns; i++)
            {
                bareTimes.Add(FirstFrame(bare, data, game: false));
                returning.Add(FirstFrame(app, data, game: true));
                if (Directory.Exists(cache))
                {
                    Directory.Delete(cache, recursive: true);
                }
                changed.Add(FirstFrame(app, data, game: true));
            }
            double anchor = Median(bareTimes);
            report.Figure("bare raylib window: start to its first frame, median", anchor, "ms");
            report.Figure("the game: play command to the menu's first frame, median", Median(returning), "ms");
            report.Figure("the game's start / a bare window's", Median(returning) / anchor, "x", "<= 1.5");
            report.Figure("the game's start after its content changed (every file checked), median", Median(changed), "ms");
            report.Figure("that start / a bare window's", Median(changed) / anchor, "x");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The built bare window (Release first), or null before it is built.</summary>
    private static string? BareWindow()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "bench", "BareWindow", "bin", config, "net10.0", "BareWindow.dll");
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        return null;
    }

    // From starting the program to the file it writes once its first frame is shown (the game's live
    // report, the bare window's marker).
    private static double FirstFrame(string program, string data, bool game)
    {
        string marker = Path.Combine(data, $"first-frame-{Guid.NewGuid():N}");
        string[] args = game ? ["--frames", "30", "--report", marker, "--live-report"] : [marker];
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(program);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } threads ? threads : "8";
        if (VirtualDisplay.Current is { } display)
        {
            info.Environment["DISPLAY"] = display;
        }
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        info.Environment["XDG_DATA_HOME"] = data;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        double ms = double.NaN;
        while (!p.HasExited && double.IsNaN(ms))
        {
            if (File.Exists(marker))
            {
                ms = clock.Elapsed.TotalMilliseconds;
            }
            Thread.Sleep(1);
        }
        p.WaitForExit();
        File.Delete(marker);
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
    }
}
