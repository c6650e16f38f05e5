using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Copperhead.App.Tests;

/// <summary>
/// The real app running on the test range in its window, driven from outside with real X input (xdotool,
/// which speaks the X test extension) and watched through the report it rewrites after every frame. Each
/// app has an X server of its own (<see cref="TestDisplay"/>), so the pointer, the focus and the clicks are
/// its test's alone. Every wait is on the reported state, bounded by a generous real-time deadline: a
/// loaded machine runs frames slowly, never differently.
/// </summary>
internal sealed class LiveApp : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly string _reportPath;
    private readonly StringBuilder _output;
    private readonly TestDisplay? _ownDisplay;

    private LiveApp(Process process, string reportPath, StringBuilder output, TestDisplay display, TestDisplay? ownDisplay)
    {
        _process = process;
        _reportPath = reportPath;
        _output = output;
        Display = display;
        _ownDisplay = ownDisplay;
    }

    /// <summary>The X id of the app's window.</summary>
    public string Window { get; private set; } = "";

    /// <summary>The X server the app runs on.</summary>
    public TestDisplay Display { get; }

    /// <summary>Whether xdotool can be run here.</summary>
    public static bool XdotoolInstalled()
    {
        try
        {
            var info = new ProcessStartInfo("xdotool", "version") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var process = Process.Start(info)!;
            process.WaitForExit(30_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Starts the app at <paramref name="size"/> (with <paramref name="extra"/> options) on an X server of its own and waits for its window and its first report.</summary>
    public static LiveApp Start(string size, params string[] extra) => Start(new Dictionary<string, string>(), size, extra);

    /// <summary>As <see cref="Start(string, string[])"/>, with variables of <paramref name="env"/> set for the app (a sound server of the test's own).</summary>
    public static LiveApp Start(Dictionary<string, string> env, string size, params string[] extra)
    {
        var display = TestDisplay.Start();
        try
        {
            return Start(display, display, size, extra, env);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Starts the app on <paramref name="display"/>, which the caller set up (and disposes of) itself.</summary>
    public static LiveApp Start(TestDisplay display, string size, params string[] extra) => Start(display, null, size, extra, new Dictionary<string, string>());

    private static LiveApp Start(TestDisplay display, TestDisplay? own, string size, string[] extra, Dictionary<string, string> env)
    {
        string reportPath = Path.Combine(Path.GetTempPath(), $"copperhead-live-{Environment.ProcessId}-{Guid.NewGuid():N}.report");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // A cap on frames, so a test that dies half way never leaves the app running for long.
        foreach (string arg in new[] { AppRunner.AppPath }.Concat(AppRunner.OnRangeUnlessNamed(["--size", size, "--frames", "20000", "--report", reportPath, "--live-report", .. extra])))
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "copperhead-test-config");
        info.Environment["XDG_DATA_HOME"] = AppRunner.TestDataHome;
        display.Apply(info);
        foreach (var (key, value) in env)
        {
            info.Environment[key] = value;
        }
        var output = new StringBuilder();
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Keep(output, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var app = new LiveApp(process, reportPath, output, display, own);
        try
        {
            app.Window = app.FindWindow();
            app.WaitFrames(5);
            return app;
        }
        catch
        {
            app.Stop();
            process.Dispose();
            throw;
        }
    }

    private static void Keep(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    // The app's window, once it is mapped; the app may take long to start on a loaded machine.
    private string FindWindow()
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            AssertRunning();
            var search = Display.Run("xdotool", "search", "--onlyvisible", "--name", "^Copperhead$");
            if (search.Code == 0 && search.Output.Trim().Length > 0)
            {
                return search.Output.Trim().Split('\n')[0];
            }
            Assert.True(watch.Elapsed < Patience, $"the app's window should appear within {Patience.TotalSeconds} s: {search.Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Runs one xdotool command line (several commands may be chained, as xdotool allows).</summary>
    public void Xdo(params string[] args)
    {
        var (code, output) = Display.Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    /// <summary>The app's latest report as name/value pairs.</summary>
    public Dictionary<string, string> Facts()
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            AssertRunning();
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
                // A scene without a player (the menu, diagnostics) reports "player none".
                if (facts.ContainsKey("frames") && (facts.ContainsKey("player.position") || facts.GetValueOrDefault("player") == "none"))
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
        return WaitUntil(facts => Int(facts, "frames") >= target, $"{frames} more frames (up to frame {target})");
    }

    /// <summary>
    /// Waits until the report shows <paramref name="condition"/> (what the input sent before leads to, once
    /// the app has played it), then returns that report.
    /// </summary>
    public Dictionary<string, string> WaitUntil(Func<Dictionary<string, string>, bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var facts = Facts();
            if (condition(facts))
            {
                return facts;
            }
            Assert.True(watch.Elapsed < Patience, $"the app should come to {what} within {Patience.TotalSeconds} s; at frame {facts["frames"]} it reports:\n{string.Join("\n", facts.Select(f => $"{f.Key} {f.Value}"))}");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Waits until the report shows <paramref name="condition"/> or the app has run <paramref name="frames"/>
    /// more frames, whichever comes first, and returns the report of then: the caller's assertions say what
    /// was expected. For input whose effect takes a few frames to show in full.
    /// </summary>
    public Dictionary<string, string> WaitFor(Func<Dictionary<string, string>, bool> condition, int frames)
    {
        int target = Int(Facts(), "frames") + frames;
        return WaitUntil(facts => condition(facts) || Int(facts, "frames") >= target, $"{frames} more frames (up to frame {target})");
    }

    public static float Number(Dictionary<string, string> facts, string name) => float.Parse(facts[name], CultureInfo.InvariantCulture);

    public static Vector3 Position(Dictionary<string, string> facts)
    {
        var v = facts["player.position"].Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    private static int Int(Dictionary<string, string> facts, string name) => int.Parse(facts[name], CultureInfo.InvariantCulture);

    /// <summary>
    /// Waits for the app to end by itself (a stop file it was started with, or its frame count) and checks
    /// that it ended well; a screenshot it was asked for is then saved.
    /// </summary>
    public void WaitForExit()
    {
        Assert.True(_process.WaitForExit(Patience), $"the app should end within {Patience.TotalSeconds} s");
        string said;
        lock (_output)
        {
            said = _output.ToString();
        }
        Assert.True(_process.ExitCode == 0, $"the app ended with {_process.ExitCode}: {said}");
    }

    private void AssertRunning()
    {
        if (_process.HasExited)
        {
            string said;
            lock (_output)
            {
                said = _output.ToString();
            }
            Assert.Fail($"the app should still run (it exited with {_process.ExitCode}): {said}");
        }
    }

    private void Stop()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        File.Delete(_reportPath);
        File.Delete(_reportPath + ".partial");
        _ownDisplay?.Dispose();
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }
}
