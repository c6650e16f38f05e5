namespace Copperhead.Engine.Core;

/// <summary>
/// The engine log: info, warning and error lines. Lines go to standard error (when echo is on), to an
/// optional rolling file, and into the current engine's bounded list of recent lines (<see cref="LogRecord"/>) that tests read.
/// </summary>
public static class Log
{
    /// <summary>How many recent lines the in-memory list keeps.</summary>
    public const int Capacity = LogRecord.Capacity;

    private static readonly object Gate = new();
    private static StreamWriter? _file;

    /// <summary>
    /// Raised for every line of the current engine, on the thread that wrote it. Listeners are kept by the
    /// engine that was current when they subscribed.
    /// </summary>
    public static event Action<LogEntry>? Written
    {
        add => Record.Written += value;
        remove => Record.Written -= value;
    }

    /// <summary>The log file being written, or null when there is none.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Whether lines are echoed to standard error (the app turns this on; tests leave it off).</summary>
    public static bool EchoToConsole { get; set; }

    private static LogRecord Record => EngineLoop.CurrentOrNull?.LogRecord ?? LogRecord.Unkept;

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
        lock (Gate)
        {
            if (EchoToConsole)
            {
                WriteLine(Console.Error, entry);
            }
            if (_file is not null)
            {
                WriteLine(_file, entry);
            }
        }
        Record.Add(entry);
    }

    /// <summary>A copy of the current engine's kept lines, oldest first.</summary>
    public static LogEntry[] Entries => Record.Entries;

    /// <summary>True when a kept line at the level contains the text.</summary>
    public static bool Contains(LogLevel level, string text) => Record.Count(level, text) > 0;

    /// <summary>How many kept lines at the level contain the text.</summary>
    public static int Count(LogLevel level, string text) => Record.Count(level, text);

    /// <summary>Forgets the current engine's kept lines.</summary>
    public static void Clear() => Record.Clear();

    /// <summary>
    /// Starts writing to a log file in the folder; the previous run's file is kept as ".1" so the log rolls
    /// over instead of growing without end.
    /// </summary>
    public static void OpenFile(string folder, string fileName = "copperhead.log")
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, fileName);
            if (File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            lock (Gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
                FilePath = path;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"Log: cannot write the log file in {folder}: {ex.Message}");
        }
    }

    /// <summary>Closes the log file, if one is open.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    // The console and the file show "[info] ", "[warning] " or "[error] " before the message.
    private static void WriteLine(TextWriter to, LogEntry e)
    {
        to.Write(Prefix(e.Level));
        to.WriteLine(e.Message);
    }
}
