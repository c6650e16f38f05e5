namespace Copperhead.Engine.Core;

/// <summary>
/// The engine log: info, warning and error lines of the current engine. Every engine has its own log
/// (<see cref="EngineLoop.LogRecord"/>): its bounded list of recent lines that tests read, its echo to
/// standard error and its log file. A line written here goes to the current engine's log only; where no
/// engine runs, to the log made current outside engines (<see cref="LogRecord.MakeCurrentOutsideEngines"/>,
/// the app's), and where there is neither, to standard error, so that it is not lost.
/// </summary>
public static class Log
{
    /// <summary>How many recent lines the in-memory list keeps.</summary>
    public const int Capacity = LogRecord.Capacity;

    /// <summary>
    /// Raised for every line of the current engine, on the thread that wrote it. Listeners are kept by the
    /// engine that was current when they subscribed.
    /// </summary>
    public static event Action<LogEntry>? Written
    {
        add => Required("listen to its lines").Written += value;
        remove
        {
            if (Record is { } record)
            {
                record.Written -= value;
            }
        }
    }

    /// <summary>The current engine's log file being written, or null when it has none.</summary>
    public static string? FilePath => Record?.FilePath;

    /// <summary>
    /// Whether the current engine's lines are echoed to standard error (the app turns this on; tests leave
    /// it off). Where there is no log, lines always reach standard error, and setting this changes nothing.
    /// </summary>
    public static bool EchoToConsole
    {
        get => Record?.EchoToConsole ?? true;
        set
        {
            if (Record is { } record)
            {
                record.EchoToConsole = value;
            }
        }
    }

    private static LogRecord? Record => EngineLoop.CurrentOrNull?.LogRecord ?? LogRecord.OutsideEngines;

    private static LogRecord Required(string what) => Record ?? throw new InvalidOperationException(
        $"Log: no engine runs on this thread and no log was made current outside engines, so there is no log to {what}");

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes a line at the given level. The message is kept as it is, never copied, and the level's prefix
    /// is written apart from it, so a line of constant text costs no managed memory.
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (Record is { } record)
        {
            record.Add(entry);
        }
        else
        {
            LogRecord.ToConsole(entry);
        }
    }

    /// <summary>
    /// Writes a line to the given log: the one of the engine the writing code belongs to. Code that has no
    /// engine of its own (a template's part, a store made apart from any engine) passes null, and its line
    /// goes where <see cref="Write"/> sends it.
    /// </summary>
    internal static void WriteTo(LogRecord? log, LogLevel level, string message)
    {
        if (log is not null)
        {
            log.Add(new LogEntry(level, message));
        }
        else
        {
            Write(level, message);
        }
    }

    /// <summary>A copy of the current engine's kept lines, oldest first (none where there is no log).</summary>
    public static LogEntry[] Entries => Record?.Entries ?? [];

    /// <summary>True when a kept line at the level contains the text.</summary>
    public static bool Contains(LogLevel level, string text) => Count(level, text) > 0;

    /// <summary>How many kept lines at the level contain the text.</summary>
    public static int Count(LogLevel level, string text) => Record?.Count(level, text) ?? 0;

    /// <summary>Forgets the current engine's kept lines.</summary>
    public static void Clear() => Record?.Clear();

    /// <summary>
    /// Starts writing the current engine's lines to a log file in the folder; the previous run's file is
    /// kept as ".1" so the log rolls over instead of growing without end. Throws where there is no log to
    /// write (no engine, and none made current outside engines).
    /// </summary>
    public static void OpenFile(string folder, string fileName = "copperhead.log") => Required("write to a file").OpenFile(folder, fileName);

    /// <summary>Closes the current engine's log file, if it opened one.</summary>
    public static void CloseFile() => Record?.CloseFile();

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    // The console and the file show "[info] ", "[warning] " or "[error] " before the message.
    internal static void WriteLine(TextWriter to, LogEntry e)
    {
        to.Write(Prefix(e.Level));
        to.WriteLine(e.Message);
    }
}
