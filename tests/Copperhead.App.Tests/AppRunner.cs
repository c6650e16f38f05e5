using System.Diagnostics;

namespace Copperhead.App.Tests;

/// <summary>Starts the built app as its own process and waits for it, for the window tests.</summary>
internal static class AppRunner
{
    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Copperhead.dll");

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static (int Code, string Output) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>
    /// The window tests of the controls play on the movement test range: a run starts there unless it names a
    /// scene of its own (--scene, --test-scene) or its content has no range. The game itself starts on the menu.
    /// </summary>
    public static string[] OnRangeUnlessNamed(string[] args)
    {
        if (args.Contains("--scene") || args.Contains("--test-scene"))
        {
            return args;
        }
        int at = Array.IndexOf(args, "--content");
        string content = at >= 0 && at + 1 < args.Length ? args[at + 1] : Content;
        string build = Path.Combine(content, "scenes", "build.json");
        bool hasRange = File.Exists(build) && File.ReadAllText(build).Contains("\"TestRange\"", StringComparison.Ordinal);
        return hasRange ? ["--scene", "TestRange", .. args] : args;
    }

    public static (int Code, string Output) Run(Dictionary<string, string?> env, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(AppPath);
        foreach (var a in OnRangeUnlessNamed(args))
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (key, value) in env)
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }
        // Keep the test's settings away from the player's.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "copperhead-test-config");
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
