namespace Copperhead.Engine.Core;

/// <summary>
/// The engine log: info, warning and error lines. Lines go to standard error (when echo is on), to an
/// optional rolling file, and into a bounded in-memory list that tests read.
/// </summary>
public static class Log
{
    /// <summary>How many recent lines the in-memory list keeps.</summary>
    public const int Capacity = 2000;

    private static readonly object Gate = new();
    private static readonly List<LogEntry> Recent = new();
    private static StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Whether lines are echoed to standard error (the app turns this on; tests leave it off).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            if (Recent.Count >= Capacity)
            {
                Recent.RemoveRange(0, Capacity / 4);
            }
            Recent.Add(entry);
            if (EchoToConsole)
            {
                Console.Error.WriteLine(Format(entry));
            }
            _file?.WriteLine(Format(entry));
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public static LogEntry[] Entries
    {
        get
        {
            lock (Gate)
            {
                return Recent.ToArray();
            }
        }
    }

    /// <summary>True when a kept line at the level contains the text.</summary>
    public static bool Contains(LogLevel level, string text)
    {
        lock (Gate)
        {
            foreach (var e in Recent)
            {
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>How many kept lines at the level contain the text.</summary>
    public static int Count(LogLevel level, string text)
    {
        lock (Gate)
        {
            int n = 0;
            foreach (var e in Recent)
            {
                if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Forgets the kept lines.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Recent.Clear();
        }
    }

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
        }
    }

    private static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Warning => "[warning] " + e.Message,
        LogLevel.Error => "[error] " + e.Message,
        _ => "[info] " + e.Message,
    };
}
