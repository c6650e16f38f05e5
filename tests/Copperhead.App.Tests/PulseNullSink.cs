using System.Diagnostics;

namespace Copperhead.App.Tests;

/// <summary>
/// A sound server of one test's own: PulseAudio with a null sink (a sound device with a real clock and no
/// speakers) in a runtime folder of its own, and a recording of that sink's monitor, so the test hears what
/// the app played. Nothing of it reaches another test: the app is pointed at this server by its variables,
/// and the server and the recorder are ended by their process ids. Where PulseAudio is not installed,
/// <see cref="Installed"/> is false.
/// </summary>
internal sealed class PulseNullSink : IDisposable
{
    /// <summary>Samples a second of the recording, per channel.</summary>
    public const int Rate = 44100;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder;
    private readonly string _recording;
    private readonly Process _server;
    private readonly Process _recorder;

    private PulseNullSink(string folder, string recording, Process server, Process recorder)
    {
        _folder = folder;
        _recording = recording;
        _server = server;
        _recorder = recorder;
    }

    /// <summary>Whether the PulseAudio server and its recorder can be run here.</summary>
    public static bool Installed() => Runs("pulseaudio", "--version") && Runs("parec", "--version");

    /// <summary>What the app needs to play into this server.</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["XDG_RUNTIME_DIR"] = _folder,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "pulse", "native"),
    };

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => new FileInfo(_recording).Length / (4.0 * Rate);

    /// <summary>Starts the server and the recorder and waits until the recording runs.</summary>
    public static PulseNullSink Start()
    {
        string folder = Directory.CreateTempSubdirectory("copperhead-sound-").FullName;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var server = Launch(folder, "pulseaudio", null, "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit",
            "--load=module-null-sink sink_name=game", "--load=module-native-protocol-unix");
        string socket = Path.Combine(folder, "pulse", "native");
        var watch = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited || watch.Elapsed > Patience)
            {
                End(server);
                Directory.Delete(folder, recursive: true);
                throw new InvalidOperationException($"PulseAudio did not start within {Patience.TotalSeconds} s");
            }
            Thread.Sleep(20);
        }
        string recording = Path.Combine(folder, "game.raw");
        var recorder = Launch(folder, "parec", recording, "-d", "game.monitor", "--format=s16le", $"--rate={Rate}", "--channels=2",
            "--raw", "--latency-msec=20");
        var sink = new PulseNullSink(folder, recording, server, recorder);
        watch.Restart();
        while (!File.Exists(recording) || sink.Seconds < 0.2)
        {
            if (recorder.HasExited || watch.Elapsed > Patience)
            {
                sink.Dispose();
                throw new InvalidOperationException($"parec recorded nothing within {Patience.TotalSeconds} s");
            }
            Thread.Sleep(20);
        }
        return sink;
    }

    /// <summary>The recording so far, each channel as samples −1..1.</summary>
    public (float[] Left, float[] Right) Read()
    {
        byte[] bytes;
        using (var stream = new FileStream(_recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            bytes = new byte[stream.Length - stream.Length % 4];
            stream.ReadExactly(bytes);
        }
        int frames = bytes.Length / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToInt16(bytes, 4 * i) / 32768f;
            right[i] = BitConverter.ToInt16(bytes, 4 * i + 2) / 32768f;
        }
        return (left, right);
    }

    /// <summary>Copies the recording so far to <paramref name="path"/> (16-bit stereo at <see cref="Rate"/>, no header).</summary>
    public void SaveTo(string path)
    {
        using var from = new FileStream(_recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var to = File.Create(path);
        from.CopyTo(to);
    }

    /// <summary>The loudness (RMS over both channels, dB below full scale) from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public static double Rms(float[] left, float[] right, double from, double to)
    {
        int a = System.Math.Clamp((int)(from * Rate), 0, left.Length);
        int b = System.Math.Clamp((int)(to * Rate), a, left.Length);
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            sum += left[i] * (double)left[i] + right[i] * (double)right[i];
        }
        double rms = b > a ? System.Math.Sqrt(sum / (2.0 * (b - a))) : 0;
        return rms > 0 ? 20 * System.Math.Log10(rms) : double.NegativeInfinity;
    }

    /// <summary>The loudest of the <paramref name="window"/>-second stretches from <paramref name="from"/> to <paramref name="to"/>, in dB.</summary>
    public static double LoudestRms(float[] left, float[] right, double from, double to, double window)
    {
        double loudest = double.NegativeInfinity;
        for (double t = from; t + window <= to + 1e-9; t += window / 2)
        {
            loudest = System.Math.Max(loudest, Rms(left, right, t, t + window));
        }
        return loudest;
    }

    private static Process Launch(string folder, string program, string? output, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        // The server keeps its cookie and state in this folder, never in the user's own.
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["HOME"] = folder;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "pulse", "native");
        info.Environment.Remove("DISPLAY");
        var process = Process.Start(info)!;
        // Drained, so that a talkative server never stalls on a full pipe.
        _ = process.StandardError.ReadToEndAsync();
        if (output is not null)
        {
            var file = new FileStream(output, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 4096);
            _ = process.StandardOutput.BaseStream.CopyToAsync(file).ContinueWith(_ => file.Dispose(), TaskScheduler.Default);
        }
        else
        {
            _ = process.StandardOutput.ReadToEndAsync();
        }
        return process;
    }

    private static bool Runs(string file, string arg)
    {
        try
        {
            var info = new ProcessStartInfo(file, arg) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var process = Process.Start(info)!;
            process.WaitForExit(30_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static void End(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    public void Dispose()
    {
        End(_recorder);
        End(_server);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
