using Copperhead.Engine.Core;

namespace Copperhead.App;

/// <summary>
/// Writes a run's crash report: for the exception that ends the app, or for the first unexpected exception
/// that the engine logs and plays on from. One report a run: a hook that throws every frame would otherwise
/// fill the disk, and its first report already holds the log up to that point.
/// </summary>
internal sealed class CrashReporter
{
    private int _reported;

    public CrashReporter(string folder)
    {
        Folder = folder;
    }

    /// <summary>The folder of crash reports (the data folder's "crashes").</summary>
    public string Folder { get; }

    /// <summary>The GPU's name, known once the window is open.</summary>
    public string Gpu { get; set; } = "unknown";

    /// <summary>The running engine's log lines, once there is an engine.</summary>
    public LogRecord? Record { get; set; }

    /// <summary>The report this run wrote, or null.</summary>
    public string? Written { get; private set; }

    // The log file holds every line of the run, those written before the engine was made too; without one,
    // the engine's kept lines.
    private string[] LogTail()
    {
        string[] lines = (Record?.FilePath ?? Log.FilePath) is { } file ? CrashReports.LastLines(file, CrashReport.LogLineCount) : [];
        return lines.Length > 0 ? lines : CrashReport.LinesOf(Record?.Entries ?? []);
    }

    /// <summary>Writes the report of <paramref name="ex"/> unless this run wrote one already; never throws.</summary>
    public void Report(string what, Exception ex)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return;
        }
        var report = new CrashReport
        {
            Version = AppVersion.Text,
            What = what,
            Exception = ex,
            Gpu = Gpu,
            LogLines = LogTail(),
        };
        if (CrashReports.TryWrite(Folder, report, out string? path, out string? problem))
        {
            Written = path;
            Tell($"A crash report was written to {path}: please send it with a few words on what happened");
        }
        else
        {
            Tell($"No crash report: {problem}");
        }
    }

    // An exception on a thread of its own ends the app from a thread that reaches no engine: its log line
    // would only make an engine of its own there, so it goes to standard error alone.
    private static void Tell(string line)
    {
        if (!EngineLoop.HasCurrent)
        {
            Console.Error.WriteLine($"[warning] {line}");
            return;
        }
        Log.Warning(line);
    }
}
