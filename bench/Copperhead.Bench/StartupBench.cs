using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Copperhead.Bench;

/// <summary>
/// The game's start: from starting the process to the menu's first frame shown, against a bare raylib
/// window (bench/BareWindow: the same window opened and one frame shown, nothing else) started the same way,
/// in turns, so that both meet the same machine. Both log the same line once their first frame is presented
/// ("First frame shown ..."), and the bench stops its clock when that line reaches it: nothing else (no
/// tooling, no saved picture) is timed with either. Timed, each against the bare window started alike:
/// <list type="bullet">
/// <item>the built game through dotnet, as the play command runs it once its build check is done, for a
/// returning player (the content as it was when it last passed its check) and after the content changed
/// (every file checked): build src/Copperhead and bench/BareWindow in Release first;</item>
/// <item>the play command itself (dotnet run --project src/Copperhead, the bare window's project alike), with
/// its build check of the built projects;</item>
/// <item>the Linux package, which is what players start (./package.sh linux-x64), against the bare window
/// published the same way (dotnet publish bench/BareWindow -c Release -r linux-x64 --self-contained
/// -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true).</item>
/// </list>
/// The runs share one X server, on DISPLAY or a virtual one (Xvfb) that the bench starts, and the bench holds
/// a connection to it throughout, as a desktop's own programs do: an X server with no client left resets
/// itself, and the next window would wait for that.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    private const int Turns = 11;

    // What the game and the bare window log once their first frame is presented.
    private const string FirstFrameLine = "First frame shown";

    // A start that shows nothing in this long has failed; its turn counts no figure.
    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        string? root = SourceRoot();
        string? game = root is null ? null : Built(root, "src/Copperhead", "Copperhead.dll");
        string? bare = root is null ? null : Built(root, "bench/BareWindow", "BareWindow.dll");
        if (root is null || game is null || bare is null)
        {
            Console.WriteLine("  skipped: build src/Copperhead and bench/BareWindow first (dotnet build -c Release; Copperhead.dll or BareWindow.dll not found)");
            return;
        }
        string data = Directory.CreateTempSubdirectory("copperhead-bench-start").FullName;
        using var server = VirtualDisplay.StartUnlessSet();
        IntPtr held = HoldDisplay();
        try
        {
            var starts = new Starts(root, game, bare, data);
            starts.Measure();
            starts.Report(report);
        }
        finally
        {
            if (held != IntPtr.Zero)
            {
                XCloseDisplay(held);
            }
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The starts of one run of the bench: what is started, and the times each took.</summary>
    private sealed class Starts(string root, string game, string bare, string data)
    {
        private readonly List<double> _bare = [];
        private readonly List<double> _returning = [];
        private readonly List<double> _changed = [];
        private readonly List<double> _bareRun = [];
        private readonly List<double> _gameRun = [];
        private readonly List<double> _packagedBare = [];
        private readonly List<double> _packaged = [];
        private readonly string? _package = Package(root);
        private readonly string? _publishedBare = PublishedBareWindow(root);
        private string _load = "";

        private bool Packaged => _package is not null && _publishedBare is not null;

        public void Measure()
        {
            string cache = Path.Combine(data, "Copperhead", "cache");
            // One start of each first: the content's check is remembered for the returning player's starts,
            // and the play command's build check finds everything built.
            Game();
            FirstFrame("dotnet", ["run", "--project", Path.Combine(root, "src", "Copperhead"), "--", "--frames", "2"]);
            FirstFrame("dotnet", ["run", "--project", Path.Combine(root, "bench", "BareWindow")]);
            if (Packaged)
            {
                FirstFrame(_package!, ["--frames", "2"]);
            }
            _load = Load();
            for (int i = 0; i < Turns; i++)
            {
                _bare.Add(FirstFrame("dotnet", [bare]));
                _returning.Add(Game());
                if (Packaged)
                {
                    _packagedBare.Add(FirstFrame(_publishedBare!, []));
                    _packaged.Add(FirstFrame(_package!, ["--frames", "2"]));
                }
                _bareRun.Add(FirstFrame("dotnet", ["run", "--project", Path.Combine(root, "bench", "BareWindow")]));
                _gameRun.Add(FirstFrame("dotnet", ["run", "--project", Path.Combine(root, "src", "Copperhead"), "--", "--frames", "2"]));
                // The content's check forgotten, as after a change of the content (the rest of the cache stays).
                ForgetContentCheck(cache);
                _changed.Add(Game());
                // The next turn's starts are a returning player's again.
                Game();
            }
            _load += $"; after: {Load()}";
        }

        public void Report(BenchReport report)
        {
            Console.WriteLine($"  load (uptime) before and after the turns: {_load}");
            double anchor = Median(_bare);
            report.Figure("bare raylib window through dotnet: start to its first frame, median", anchor, "ms");
            report.Figure("the built game through dotnet: start to the menu's first frame, median", Median(_returning), "ms");
            report.Figure("the game's start / a bare window's", Median(_returning) / anchor, "x", "<= 1.5");
            report.Figure("the game's start after its content changed (every file checked), median", Median(_changed), "ms");
            report.Figure("that start / a bare window's", Median(_changed) / anchor, "x");
            double runAnchor = Median(_bareRun);
            report.Figure("bare raylib window by dotnet run: command to its first frame, median", runAnchor, "ms");
            report.Figure("the play command (dotnet run, built): command to the menu's first frame, median", Median(_gameRun), "ms");
            report.Figure("the play command's start / a bare window's by dotnet run", Median(_gameRun) / runAnchor, "x", "<= 1.5");
            if (!Packaged)
            {
                Console.WriteLine("  the package's start: skipped (./package.sh linux-x64 and the published bare window first)");
                return;
            }
            double packagedAnchor = Median(_packagedBare);
            report.Figure("bare raylib window published as the package is: start to its first frame, median", packagedAnchor, "ms");
            report.Figure("the Linux package: start to the menu's first frame, median", Median(_packaged), "ms");
            report.Figure("the package's start / that bare window's", Median(_packaged) / packagedAnchor, "x", "<= 1.5");
        }

        private double Game() => FirstFrame("dotnet", [game, "--frames", "2"]);

        // From starting the program to the line it logs once its first frame is shown; NaN when it never does.
        private double FirstFrame(string program, string[] args)
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }
            info.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } threads ? threads : "8";
            if (VirtualDisplay.Current is { } display)
            {
                info.Environment["DISPLAY"] = display;
            }
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
            info.Environment["XDG_DATA_HOME"] = data;
            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            info.Environment["DOTNET_NOLOGO"] = "1";
            var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            var clock = Stopwatch.StartNew();
            using var p = new Process { StartInfo = info };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains(FirstFrameLine, StringComparison.Ordinal) == true)
                {
                    shown.TrySetResult(clock.Elapsed.TotalMilliseconds);
                }
            };
            p.OutputDataReceived += (_, _) => { };
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!p.WaitForExit(GiveUp))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            p.WaitForExit();
            return shown.Task.IsCompletedSuccessfully ? shown.Task.Result : double.NaN;
        }

        private static void ForgetContentCheck(string cache)
        {
            if (!Directory.Exists(cache))
            {
                return;
            }
            foreach (string record in Directory.GetFiles(cache, "content-*.check"))
            {
                File.Delete(record);
            }
        }

        private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
    }

    /// <summary>The folder of the sources (the one with package.sh), or null.</summary>
    private static string? SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "package.sh")) && File.Exists(Path.Combine(dir.FullName, "Copperhead.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>A project's built assembly (Release first), or null before it is built.</summary>
    private static string? Built(string root, string project, string assembly)
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            string path = Path.Combine(root, project, "bin", config, "net10.0", assembly);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>The Linux package's executable (./package.sh linux-x64), or null before it is built.</summary>
    private static string? Package(string root)
    {
        string dist = Path.Combine(root, "dist");
        return Directory.Exists(dist)
            ? Directory.GetDirectories(dist, "copperhead-*-linux-x64").Select(d => Path.Combine(d, "Copperhead")).FirstOrDefault(File.Exists)
            : null;
    }

    /// <summary>The bare window published for linux-x64 as the package is, or null.</summary>
    private static string? PublishedBareWindow(string root)
    {
        string path = Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0", "linux-x64", "publish", "BareWindow");
        return File.Exists(path) ? path : null;
    }

    // A connection to the X server for the whole run (none where no X library or server is to be had).
    private static IntPtr HoldDisplay()
    {
        string? display = VirtualDisplay.Current ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return IntPtr.Zero;
        }
        try
        {
            return XOpenDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
