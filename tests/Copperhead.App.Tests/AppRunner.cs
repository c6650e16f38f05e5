using System.Diagnostics;
using System.Text;

namespace Copperhead.App.Tests;

/// <summary>
/// Starts the built app as its own process and waits for it, for the window tests: the game with its test
/// tooling (Copperhead.Tooling.dll, which takes the scripts, reports, soaks and faults), or the game alone
/// as it is shipped.
/// </summary>
internal static class AppRunner
{
    // A loaded machine may run the app's frames slowly; this only bounds a run that hangs.
    private static readonly TimeSpan RunPatience = TimeSpan.FromMinutes(4);

    /// <summary>The game with the tooling, which the window tests start.</summary>
    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Copperhead.Tooling.dll");

    /// <summary>The game alone, as the package ships it.</summary>
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Copperhead.dll");

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The data folder (log, crash reports) of the tests' app runs that name none of their own.</summary>
    public static string TestDataHome => Path.Combine(Path.GetTempPath(), "copperhead-test-data");

    public static (int Code, string Output) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    /// <summary>
    /// A copy of the game's content in a new temporary folder (the caller deletes it) whose scene file
    /// <paramref name="scene"/> has each of <paramref name="edits"/>' texts replaced; every text must be there.
    /// </summary>
    public static string ContentWith(string scene, params (string Old, string New)[] edits)
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-content").FullName;
        foreach (string file in Directory.GetFiles(Content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string path = Path.Combine(dir, "scenes", scene);
        string text = File.ReadAllText(path);
        foreach (var (old, replacement) in edits)
        {
            Assert.Contains(old, text);
            text = text.Replace(old, replacement);
        }
        File.WriteAllText(path, text);
        return dir;
    }

    /// <summary>
    /// The window tests of the controls play on the movement test range: a run starts there unless it names a
    /// scene of its own (--scene, --test-scene), is one of the app's own checks, plays a demo (whose scene is its
    /// own), or its content has no range. The game itself starts on the menu.
    /// </summary>
    public static string[] OnRangeUnlessNamed(string[] args)
    {
        // The app's own checks (--check-batches) and benchmark (--bench-render) build their scenes themselves and take no other option.
        if (args.Contains("--scene") || args.Contains("--test-scene") || args.Contains("--play-demo") || args is ["--check-batches", ..] or ["--bench-render", ..])
        {
            return args;
        }
        int at = Array.IndexOf(args, "--content");
        string content = at >= 0 && at + 1 < args.Length ? args[at + 1] : Content;
        string build = Path.Combine(content, "scenes", "build.json");
        bool hasRange = File.Exists(build) && File.ReadAllText(build).Contains("\"TestRange\"", StringComparison.Ordinal);
        return hasRange ? ["--scene", "TestRange", .. args] : args;
    }

    /// <summary>
    /// Runs the app to its end with <paramref name="args"/> and the environment changed by <paramref name="env"/>
    /// (a null value removes the variable). Unless the run names its DISPLAY itself, the app gets an X
    /// server of its own for the run, so no other test's window, pointer or clicks reach it.
    /// </summary>
    public static (int Code, string Output) Run(Dictionary<string, string?> env, params string[] args) => RunProgram(AppPath, env, args);

    /// <summary>As <see cref="Run(Dictionary{string, string?}, string[])"/>, with the game alone as it is shipped (no tooling).</summary>
    public static (int Code, string Output) RunGame(Dictionary<string, string?> env, params string[] args) => RunProgram(GamePath, env, args);

    private static (int Code, string Output) RunProgram(string program, Dictionary<string, string?> env, string[] args)
    {
        using var display = env.ContainsKey("DISPLAY") ? null : TestDisplay.Start();
        using var process = Process.Start(StartInfo(program, env, display, args))!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(RunPatience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"the app did not end within {RunPatience.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs the app with <paramref name="args"/> and a report it rewrites after every frame until
    /// <paramref name="done"/> holds for that report and the app's output so far, then has it end as at its
    /// last frame (saving its screenshot, report and settings); or until it ends by itself. For what takes
    /// real time in the app (a scene read in the background, an answer from a server), however many frames
    /// that is. Returns the exit code, the last report (null if none was written) and the output.
    /// </summary>
    public static (int Code, Dictionary<string, string>? Facts, string Output) RunUntil(Dictionary<string, string?> env, string[] args, Func<Dictionary<string, string>, string, bool> done)
    {
        string stem = Path.Combine(Path.GetTempPath(), $"copperhead-until-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string reportPath = stem + ".report";
        string stopPath = stem + ".stop";
        using var display = TestDisplay.Start();
        using var process = Process.Start(StartInfo(AppPath, env, display, [.. args, "--report", reportPath, "--live-report", "--stop-file", stopPath]))!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => Keep(output, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        try
        {
            while (!process.HasExited)
            {
                var facts = ReadReport(reportPath);
                if (facts is not null && done(facts, Said(output)))
                {
                    File.WriteAllText(stopPath, "");
                    break;
                }
                Assert.True(watch.Elapsed < RunPatience, $"the app should get there within {RunPatience.TotalSeconds} s; its output:\n{Said(output)}");
                Thread.Sleep(20);
            }
            if (!process.WaitForExit(RunPatience))
            {
                return (-1, ReadReport(reportPath), $"the app did not end within {RunPatience.TotalSeconds} s of being asked to: {Said(output)}");
            }
            // The output's last lines arrive once the app is gone.
            process.WaitForExit();
            return (process.ExitCode, ReadReport(reportPath), Said(output));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            File.Delete(reportPath);
            File.Delete(reportPath + ".partial");
            File.Delete(stopPath);
        }
    }

    private static ProcessStartInfo StartInfo(string program, Dictionary<string, string?> env, TestDisplay? display, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(program);
        foreach (var a in OnRangeUnlessNamed(args))
        {
            info.ArgumentList.Add(a);
        }
        display?.Apply(info);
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
        // Keep the test's settings away from the player's, and its log and crash reports too unless it names a folder for them.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "copperhead-test-config");
        if (!env.ContainsKey("XDG_DATA_HOME"))
        {
            info.Environment["XDG_DATA_HOME"] = TestDataHome;
        }
        return info;
    }

    // The report's "name value" lines, or null while there is none (or it cannot be read just now).
    private static Dictionary<string, string>? ReadReport(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var facts = new Dictionary<string, string>();
            foreach (string line in File.ReadAllLines(path))
            {
                int space = line.IndexOf(' ');
                if (space > 0)
                {
                    facts[line[..space]] = line[(space + 1)..];
                }
            }
            return facts.ContainsKey("frames") ? facts : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void Keep(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    private static string Said(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }
}
