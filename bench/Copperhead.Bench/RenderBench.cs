using System.Diagnostics;
using System.Globalization;

namespace Copperhead.Bench;

/// <summary>
/// Rendering under a virtual display: runs the app's own render benchmark (2,000 cubes drawn by the engine
/// and by the best raw raylib program, taking turns in the same window) under xvfb-run and prints its
/// figures. Build the app first (dotnet build -c Release src/Copperhead). Mesa's software renderer uses
/// LP_NUM_THREADS threads: unless it is set, 8, so that figures compare from one machine to the next.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    public void Run(BenchReport report)
    {
        string? app = FindApp();
        if (app is null)
        {
            Console.WriteLine("  skipped: build src/Copperhead first (no Copperhead.dll found)");
            return;
        }
        var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string seconds = MicroRun.Full ? "60" : "20";
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--bench-render", seconds })
        {
            info.ArgumentList.Add(a);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
        {
            info.Environment["LP_NUM_THREADS"] = "8";
        }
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

    private static string? FindApp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "src", "Copperhead", "bin", config, "net10.0", "Copperhead.dll");
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        return null;
    }
}
