using System.Diagnostics;

namespace Copperhead.Bench;

/// <summary>
/// The built app as the benchmarks start it: the game with its tooling (src/Copperhead.Tooling, which takes
/// the scripts and reports the benchmarks use), found beside the sources, under xvfb-run unless a display is
/// set, with Mesa's software renderer on LP_NUM_THREADS threads (8 unless set, so that figures compare
/// from one machine to the next).
/// </summary>
internal static class BenchApp
{
    /// <summary>How to build what <see cref="Find"/> looks for, for the benchmarks' "skipped" lines.</summary>
    public const string BuildHint = "build src/Copperhead.Tooling first (dotnet build -c Release src/Copperhead.Tooling; no Copperhead.Tooling.dll found)";

    /// <summary>The built app with its tooling (Release first), or null before it is built.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                string path = Path.Combine(dir.FullName, "src", "Copperhead.Tooling", "bin", config, "net10.0", "Copperhead.Tooling.dll");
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

    /// <summary>
    /// The quality preset a new player gets on this machine: the app started as at a player's first start
    /// (a settings folder of its own, empty), left until its probe has chosen, then ended. Null when the app
    /// failed or said nothing of a choice.
    /// </summary>
    public static (int Index, string Name)? NewPlayerPreset(string app)
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-bench-first-start").FullName;
        string stop = Path.Combine(dir, "stop");
        try
        {
            var info = Process(app, ["--stop-file", stop]);
            info.Environment["COPPERHEAD_CONFIG_DIR"] = dir;
            using var p = System.Diagnostics.Process.Start(info)!;
            _ = p.StandardOutput.ReadToEndAsync();
            string? chosen = null;
            string? line;
            while ((line = p.StandardError.ReadLine()) is not null)
            {
                if (line.Contains("Quality: \"", StringComparison.Ordinal))
                {
                    chosen = line;
                    File.WriteAllText(stop, "");
                }
            }
            p.WaitForExit();
            string settings = Path.Combine(dir, "settings.json");
            if (chosen is null || !File.Exists(settings))
            {
                return null;
            }
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
            int index = json.RootElement.GetProperty("copperhead.qualityLevel").GetProperty("value").GetInt32();
            int from = chosen.IndexOf('"') + 1;
            return (index, chosen[from..chosen.IndexOf('"', from)]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A copy of the app's content that starts at the preset <paramref name="preset"/> (the one a new player
    /// gets), with that preset's sun's shadows off unless <paramref name="shadows"/>, and is otherwise the same.
    /// </summary>
    public static string ContentAt(string app, string dir, (int Index, string Name) preset, bool shadows)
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
        string text = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(quality), "\"current\": *\\d+", $"\"current\": {preset.Index}");
        if (!shadows)
        {
            text = text.Replace($"{{ \"name\": \"{preset.Name}\", \"shadows\": true", $"{{ \"name\": \"{preset.Name}\", \"shadows\": false");
        }
        File.WriteAllText(quality, text);
        return to;
    }
}
