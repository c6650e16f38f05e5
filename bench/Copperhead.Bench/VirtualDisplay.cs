using System.Diagnostics;

namespace Copperhead.Bench;

/// <summary>
/// A virtual X display (Xvfb at 1280 x 720) for benchmarks that start many windows, started once where no
/// DISPLAY is set and ended with the benchmark.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(Process? server, string? name)
    {
        _server = server;
        Current = name;
    }

    /// <summary>The display the benchmark's programs use (null: the inherited DISPLAY).</summary>
    public static string? Current { get; private set; }

    /// <summary>Nothing where DISPLAY is set; otherwise a new Xvfb on the first free display number.</summary>
    public static VirtualDisplay StartUnlessSet()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return new VirtualDisplay(null, null);
        }
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }
            var server = Process.Start(info)!;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }
            if (!server.HasExited)
            {
                return new VirtualDisplay(server, $":{n}");
            }
        }
        throw new InvalidOperationException("no virtual display could be started (is Xvfb installed?)");
    }

    public void Dispose()
    {
        Current = null;
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server?.Dispose();
    }
}
