using System.Diagnostics;

namespace Copperhead.Bench;

/// <summary>
/// Rendering under a virtual display: runs the app's own render benchmark (2,000 mesh renderers against a
/// plain raylib loop in the same window) under xvfb-run and prints its figures. Build the app first
/// (dotnet build -c Release src/Copperhead).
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
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--bench-render", "5" })
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Console.Write(output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("  skipped: xvfb-run is not installed");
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
