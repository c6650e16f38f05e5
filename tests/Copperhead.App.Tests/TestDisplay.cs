using System.Collections.Concurrent;
using System.Diagnostics;

namespace Copperhead.App.Tests;

/// <summary>
/// An X server of one app run's own (Xvfb, the same 1280 x 720 screen as the tests' display), so its window,
/// pointer, focus and clicks are that run's alone: window tests run side by side, and an app that locks the
/// cursor (warping the pointer to its centre) or a test that moves the pointer with xdotool never turns the
/// view of another test's app. Where Xvfb is not installed the run falls back to the display it was given.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    // A loaded machine may take a while to start a server; this only bounds a server that never comes up.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Servers still running when the test process ends (a test that never got to dispose its own).
    private static readonly ConcurrentDictionary<Process, bool> Running = new();

    private readonly Process? _server;

    static TestDisplay()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var server in Running.Keys)
            {
                Stop(server);
            }
        };
    }

    private TestDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display's name for DISPLAY (":12").</summary>
    public string Name { get; }

    /// <summary>Whether this is a server of its own (false: the display the tests were given).</summary>
    public bool Private => _server is not null;

    /// <summary>
    /// Starts a server of its own, or hands back the tests' display where there is none (the app then finds
    /// no display, as the tests do) or where Xvfb cannot be run.
    /// </summary>
    public static TestDisplay Start()
    {
        string shared = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (shared.Length == 0)
        {
            return new TestDisplay(shared, null);
        }
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The server picks a free display number itself and writes it on its standard output once it takes
        // connections; it listens on its local socket only.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(arg);
        }
        Process server;
        try
        {
            server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return new TestDisplay(shared, null);
        }
        Running[server] = true;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Patience) || string.IsNullOrWhiteSpace(number.Result) || !int.TryParse(number.Result.Trim(), out int display))
        {
            Stop(server);
            Running.TryRemove(server, out _);
            string said = errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "";
            throw new InvalidOperationException($"Xvfb did not start a display of the test's own within {Patience.TotalSeconds} s: {said}");
        }
        return new TestDisplay($":{display}", server);
    }

    /// <summary>Points a process about to start at this display.</summary>
    public void Apply(ProcessStartInfo info)
    {
        if (!Private)
        {
            return;
        }
        info.Environment["DISPLAY"] = Name;
        // The tests' own display may be a Wayland one; the app must open its window here.
        info.Environment.Remove("WAYLAND_DISPLAY");
    }

    /// <summary>Runs a tool (xdotool, xwininfo) on this display to its end: its exit code and what it printed.</summary>
    public (int Code, string Output) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        Apply(info);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{file} did not end within {Patience.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        if (_server is not null)
        {
            Stop(_server);
            Running.TryRemove(_server, out _);
            _server.Dispose();
        }
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}
