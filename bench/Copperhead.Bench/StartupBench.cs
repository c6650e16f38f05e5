using System.Diagnostics;

namespace Copperhead.Bench;

/// <summary>
/// The game's start: from the play command to the menu's first frame shown, against a bare raylib window
/// (bench/BareWindow: the same window opened and one frame shown, nothing else) started the same way by
/// this bench, in turns, so that both meet the same machine. A returning player's start (the content as it
/// was when it last passed its check) and the start after the content changed (every file checked) are
/// timed apart. Build the app with its tooling and the bare window first (dotnet build -c Release
/// src/Copperhead.Tooling, and bench/BareWindow); the game is started through the tooling, whose live report
/// marks its first frame. on DISPLAY, or on one virtual display (Xvfb) that the bench starts for all the runs.
/// Where the Linux package is built (./package.sh linux-x64, compiled ahead of time) and the bare window
/// is published the same way (dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained
/// -p:PublishReadyToRun=true), the start a player gets from the package is timed too, against that bare window:
/// the package has no tooling, so its first frame is marked by the picture it saves of it (--frames 1
/// --screenshot), which that figure includes.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int Turns = 11;

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        string? app = BenchApp.Find();
        string? bare = BareWindow();
        if (app is null || bare is null)
        {
            Console.WriteLine("  skipped: build src/Copperhead.Tooling and bench/BareWindow first (Copperhead.Tooling.dll or BareWindow.dll not found)");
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
            var packagedBare = new List<double>();
            var packaged = new List<double>();
            string? package = Package();
            string? publishedBare = package is null ? null : PublishedBareWindow();
            // One start first, so the content's check is remembered for the returning player's starts.
            string cache = Path.Combine(data, "Copperhead", "cache");
            FirstFrame(app, data, Started.Game);
            if (publishedBare is not null)
            {
                FirstFrame(package!, data, Started.Package);
            }
            for (int i = 0; i < Turns; i++)
            {
                bareTimes.Add(FirstFrame(bare, data, Started.Bare));
                returning.Add(FirstFrame(app, data, Started.Game));
                if (publishedBare is not null)
                {
                    packagedBare.Add(FirstFrame(publishedBare, data, Started.Bare));
                    packaged.Add(FirstFrame(package!, data, Started.Package));
                }
                // The content's check forgotten, as after a change of the content (the rest of the cache stays).
                if (Directory.Exists(cache))
                {
                    foreach (string record in Directory.GetFiles(cache, "content-*.check"))
                    {
                        File.Delete(record);
                    }
                }
                changed.Add(FirstFrame(app, data, Started.Game));
                if (publishedBare is not null)
                {
                    // The next turn's packaged start is a returning player's again.
                    FirstFrame(package!, data, Started.Package);
                }
            }
            double anchor = Median(bareTimes);
            report.Figure("bare raylib window: start to its first frame, median", anchor, "ms");
            report.Figure("the game: play command to the menu's first frame, median", Median(returning), "ms");
            report.Figure("the game's start / a bare window's", Median(returning) / anchor, "x", "<= 1.5");
            report.Figure("the game's start after its content changed (every file checked), median", Median(changed), "ms");
            report.Figure("that start / a bare window's", Median(changed) / anchor, "x");
            if (publishedBare is null)
            {
                Console.WriteLine("  the package's start: skipped (./package.sh linux-x64 and the published bare window first)");
                return;
            }
            double packagedAnchor = Median(packagedBare);
            report.Figure("bare raylib window published ahead of time: start to its first frame, median", packagedAnchor, "ms");
            report.Figure("the Linux package (ahead of time): start to the menu's first frame saved as a picture, median", Median(packaged), "ms");
            report.Figure("the package's start / that bare window's", Median(packaged) / packagedAnchor, "x", "<= 1.5");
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

    /// <summary>The Linux package's executable (./package.sh linux-x64), or null before it is built.</summary>
    private static string? Package()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string dist = Path.Combine(dir.FullName, "dist");
            if (File.Exists(Path.Combine(dir.FullName, "package.sh")) && Directory.Exists(dist))
            {
                return Directory.GetDirectories(dist, "copperhead-*-linux-x64")
                    .Select(d => Path.Combine(d, "Copperhead"))
                    .FirstOrDefault(File.Exists);
            }
        }
        return null;
    }

    /// <summary>The bare window published for linux-x64 as the package is, or null.</summary>
    private static string? PublishedBareWindow()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "bench", "BareWindow", "bin", "Release", "net10.0", "linux-x64", "publish", "BareWindow");
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>What is started: the bare window, the game through its tooling, or the package (the game alone).</summary>
    private enum Started { Bare, Game, Package }

    // From starting the program to the file it writes once its first frame is shown (the game's live
    // report, the package's picture of its first frame, the bare window's marker).
    private static double FirstFrame(string program, string data, Started started)
    {
        string marker = Path.Combine(data, $"first-frame-{Guid.NewGuid():N}");
        string[] args = started switch
        {
            Started.Game => ["--frames", "30", "--report", marker, "--live-report"],
            Started.Package => ["--frames", "1", "--screenshot", marker += ".png"],
            _ => [marker],
        };
        // A built assembly is started through dotnet, as the play command does; a published executable by itself.
        bool assembly = program.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(assembly ? "dotnet" : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (assembly)
        {
            info.ArgumentList.Add(program);
        }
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
