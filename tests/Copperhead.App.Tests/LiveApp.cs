using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Copperhead.App.Tests;

/// <summary>
/// The real app running on the test range in its window, driven from outside with real X input (xdotool,
/// which speaks the X test extension) and watched through the report it rewrites after every frame.
/// </summary>
internal sealed class LiveApp : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly string _reportPath;

    private LiveApp(Process process, string reportPath, string window)
    {
        _process = process;
        _reportPath = reportPath;
        Window = window;
    }

    /// <summary>The X id of the app's window.</summary>
    public string Window { get; }

    /// <summary>Whether xdotool can be run here.</summary>
    public static bool XdotoolInstalled()
    {
        try
        {
            return Run("xdotool", "version").Code == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Starts the app at <paramref name="size"/> (with <paramref name="extra"/> options) and waits for its window and its first report.</summary>
    public static LiveApp Start(string size, params string[] extra)
    {
        string reportPath = Path.Combine(Path.GetTempPath(), $"copperhead-live-{Environment.ProcessId}-{Guid.NewGuid():N}.report");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // A cap on frames, so a test that dies half way never leaves the app running for long.
        foreach (string arg in new[] { AppRunner.AppPath }.Concat(AppRunner.OnRangeUnlessNamed(["--size", size, "--frames", "20000", "--report", reportPath, "--live-report", .. extra])))
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "copperhead-test-config");
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var search = Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Copperhead$");
            Assert.True(search.Code == 0, $"the app's window should appear: {search.Output}");
            var app = new LiveApp(process, reportPath, search.Output.Trim().Split('\n')[0]);
            app.WaitFrames(5);
            return app;
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Runs one xdotool command line (several commands may be chained, as xdotool allows).</summary>
    public void Xdo(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    /// <summary>The app's latest report as name/value pairs.</summary>
    public Dictionary<string, string> Facts()
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(_process.HasExited, $"the app should still run (it exited with {(_process.HasExited ? _process.ExitCode : 0)})");
            try
            {
                var facts = new Dictionary<string, string>();
                foreach (string line in File.ReadAllLines(_reportPath))
                {
                    int space = line.IndexOf(' ');
                    if (space > 0)
                    {
                        facts[line[..space]] = line[(space + 1)..];
                    }
                }
                if (facts.ContainsKey("frames") && facts.ContainsKey("player.position"))
                {
                    return facts;
                }
            }
            catch (IOException)
            {
            }
            Assert.True(watch.Elapsed < Patience, "the app should write its report");
            Thread.Sleep(10);
        }
    }

    /// <summary>Waits until the app has run <paramref name="frames"/> more frames, so input sent before is played.</summary>
    public Dictionary<string, string> WaitFrames(int frames)
    {
        int target = Int(Facts(), "frames") + frames;
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var facts = Facts();
            if (Int(facts, "frames") >= target)
            {
                return facts;
            }
            Assert.True(watch.Elapsed < Patience, $"the app should keep running frames (at {facts["frames"]}, waiting for {target})");
            Thread.Sleep(5);
        }
    }

    public static float Number(Dictionary<string, string> facts, string name) => float.Parse(facts[name], CultureInfo.InvariantCulture);

    public static Vector3 Position(Dictionary<string, string> facts)
    {
        var v = facts["player.position"].Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    private static int Int(Dictionary<string, string> facts, string name) => int.Parse(facts[name], CultureInfo.InvariantCulture);

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
        File.Delete(_reportPath);
        File.Delete(_reportPath + ".partial");
    }
}
