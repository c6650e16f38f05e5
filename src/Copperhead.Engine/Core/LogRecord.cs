namespace Copperhead.Engine.Core;

/// <summary>
/// The log of one engine: the bounded list of its recent lines, oldest first, and where else its lines
/// go (standard error when echo is on, the log file it opened or was handed). Safe from any thread.
/// Nothing of it is shared with another engine unless handed on (<see cref="WriteAlongWith"/>).
/// </summary>
public sealed class LogRecord
{
    /// <summary>How many recent lines the list keeps.</summary>
    public const int Capacity = 2000;

    // The console is one for the whole process: lines of engines echoing at once must not mix.
    private static readonly object ConsoleGate = new();

    // The log of code that runs outside any engine, per thread of work (and the tasks it starts), never
    // for the whole process: the app's own, from before its first engine is made. Tests set none.
    private static readonly AsyncLocal<LogRecord?> OutsideEngine = new();

    private readonly object _gate = new();
    // Made at its full size: a long game fills it, and growing it on the way would cost memory in play.
    private readonly List<LogEntry> _recent = new(Capacity);
    private LogFile? _file;
    private bool _ownsFile;
    private volatile bool _echo;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>
    /// The log that <see cref="Log"/>'s lines go to while no engine runs on this thread of work, or null:
    /// the one made current there (or where the task running now was started) by <see cref="MakeCurrentOutsideEngines"/>.
    /// </summary>
    public static LogRecord? OutsideEngines => OutsideEngine.Value;

    /// <summary>
    /// Makes this the log of the lines written while no engine runs on this thread of work and in the tasks
    /// it starts from now on: the app makes its own log so before its first engine, opens the log file in
    /// it and hands it on to every engine it makes (<c>EngineSetup.LogAlongWith</c>).
    /// </summary>
    public void MakeCurrentOutsideEngines() => OutsideEngine.Value = this;

    /// <summary>Whether the lines are echoed to standard error (the app turns this on; tests leave it off).</summary>
    public bool EchoToConsole
    {
        get => _echo;
        set => _echo = value;
    }

    /// <summary>The log file the lines go to, or null when there is none.</summary>
    public LogFile? File
    {
        get
        {
            lock (_gate)
            {
                return _file;
            }
        }
    }

    /// <summary>The path of the log file being written, or null when there is none.</summary>
    public string? FilePath => File is { IsOpen: true } file ? file.Path : null;

    /// <summary>A copy of the lines kept, oldest first.</summary>
    public LogEntry[] Entries
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>Writes an informational line.</summary>
    public void Info(string message) => Add(new LogEntry(LogLevel.Info, message));

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message) => Add(new LogEntry(LogLevel.Warning, message));

    /// <summary>Writes an error line.</summary>
    public void Error(string message) => Add(new LogEntry(LogLevel.Error, message));

    /// <summary>Writes a line at the given level; the message is kept as it is, never copied.</summary>
    public void Write(LogLevel level, string message) => Add(new LogEntry(level, message));

    /// <summary>Writes a line to the console and the file where they are on, keeps it and tells the listeners.</summary>
    public void Add(LogEntry entry)
    {
        if (_echo)
        {
            ToConsole(entry);
        }
        LogFile? file;
        lock (_gate)
        {
            file = _file;
            if (_recent.Count >= Capacity)
            {
                _recent.RemoveRange(0, Capacity / 4);
            }
            _recent.Add(entry);
        }
        file?.Write(entry);
        Written?.Invoke(entry);
    }

    /// <summary>
    /// Starts writing this engine's lines to a log file in the folder (closing one it opened before); the
    /// previous run's file is kept as ".1". A folder that cannot be written is logged as a warning and the
    /// lines stay in memory.
    /// </summary>
    public void OpenFile(string folder, string fileName = "copperhead.log")
    {
        var opened = LogFile.Open(folder, fileName, out string? problem);
        if (opened is null)
        {
            Add(new LogEntry(LogLevel.Warning, $"Log: cannot write the log file {fileName} in {folder}: {problem}"));
            return;
        }
        Use(opened, owns: true);
    }

    /// <summary>Stops writing to the log file; one this engine opened is closed, one it was handed is left to its owner.</summary>
    public void CloseFile() => Use(null, owns: false);

    /// <summary>
    /// Sends this engine's lines where <paramref name="other"/>'s go as well: to its log file and, when it
    /// echoes, to the console. The app hands its log on to every engine it makes, so that one file holds
    /// the run. Lines this engine kept before it had a file are written to the file first, so none is
    /// missing there. Null leaves things as they are.
    /// </summary>
    public void WriteAlongWith(LogRecord? other)
    {
        if (other is null || ReferenceEquals(other, this))
        {
            return;
        }
        EchoToConsole |= other.EchoToConsole;
        if (other.File is not { IsOpen: true } shared)
        {
            return;
        }
        LogEntry[] earlier;
        LogFile? closing;
        lock (_gate)
        {
            earlier = _file is null ? _recent.ToArray() : [];
            closing = Swap(shared, owns: false);
        }
        foreach (var entry in earlier)
        {
            shared.Write(entry);
        }
        closing?.Dispose();
    }

    /// <summary>How many kept lines at the level contain the text.</summary>
    public int Count(LogLevel level, string text)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var e in _recent)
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
    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
        }
    }

    /// <summary>Writes a line to standard error, apart from the lines of engines echoing at the same time.</summary>
    internal static void ToConsole(LogEntry entry)
    {
        lock (ConsoleGate)
        {
            Log.WriteLine(Console.Error, entry);
        }
    }

    private void Use(LogFile? file, bool owns)
    {
        LogFile? closing;
        lock (_gate)
        {
            closing = Swap(file, owns);
        }
        closing?.Dispose();
    }

    // Takes the new file (under the gate); returns the one this engine opened and no longer writes to, to close.
    private LogFile? Swap(LogFile? file, bool owns)
    {
        var closing = _ownsFile && !ReferenceEquals(_file, file) ? _file : null;
        _file = file;
        _ownsFile = owns;
        return closing;
    }
}
