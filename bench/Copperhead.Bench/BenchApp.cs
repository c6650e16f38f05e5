using System.Diagnostics;

namespace Copperhead.Bench;

/// <summary>
/// The built app as the benchmarks start it: found beside the sources, under xvfb-run unless a display is
/// set, with Mesa's software renderer on LP_NUM_THREADS threads (8 unless set, so that figures compare
/// from one machine to the next).
/// </summary>
internal static class BenchApp
{
    /// <summary>The built app (Release first), or null before it is built.</summary>
    public static string? Find()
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

    /// <summary>How to start the app with these arguments, its output read by the caller.</summary>
    public static ProcessStartInfo Process(string app, IEnumerable<string> args)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var info = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var all = display ? new List<string>() : ["-a", "-s", "-screen 0 1280x720x24", "dotnet"];
        all.Add(app);
        all.AddRange(args);
        foreach (var a in all)
        {
            info.ArgumentList.Add(a);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
        {
            info.Environment["LP_NUM_THREADS"] = "8";
        }
        return info;
    }

    /// <summary>Runs the app to its end and reads the report it wrote, or null when it failed.</summary>
    public static Dictionary<string, string>? RunForReport(ProcessStartInfo info, string report)
    {
        using var p = System.Diagnostics.Process.Start(info)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(report))
        {
            return null;
        }
        return File.ReadAllLines(report).Select(l => l.Split(' ', 2)).Where(l => l.Length == 2).ToDictionary(l => l[0], l => l[1]);
    }

    /// <summary>A copy of the app's content whose starting preset has the sun's shadows off and is otherwise the same.</summary>
    public static string ContentWithoutShadows(string app, string dir)
    {
        string from = Path.Combine(Path.GetDirectoryName(app)!, "content");
        string to = Path.Combine(dir, "content");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string quality = Path.Combine(to, "quality.json");
        File.WriteAllText(quality, File.ReadAllText(quality).Replace(
            "{ \"name\": \"Simple\", \"shadows\": true", "{ \"name\": \"Simple\", \"shadows\": false"));
        return to;
    }
}
