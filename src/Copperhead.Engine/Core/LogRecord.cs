namespace Copperhead.Engine.Core;

/// <summary>The bounded list of recent log lines of one engine, oldest first; safe from any thread.</summary>
public sealed class LogRecord
{
    /// <summary>How many recent lines the list keeps.</summary>
    public const int Capacity = 2000;

    private readonly object _gate = new();
    // Made at its full size: a long game fills it, and growing it on the way would cost memory in play.
    private readonly List<LogEntry> _recent;
    private readonly bool _keeps;
    private Action<LogEntry>? _written;

    /// <summary>An empty record that keeps the last <see cref="Capacity"/> lines.</summary>
    public LogRecord()
        : this(keeps: true)
    {
    }

    private LogRecord(bool keeps)
    {
        _keeps = keeps;
        _recent = new List<LogEntry>(keeps ? Capacity : 0);
    }

    /// <summary>
    /// Where the lines written while no engine runs go: they reach standard error and the log file only,
    /// so a line before the host is made neither makes an engine nor lingers for a later one.
    /// </summary>
    internal static LogRecord Unkept { get; } = new(keeps: false);

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written
    {
        add
        {
            if (!_keeps)
            {
                return;
            }
            lock (_gate)
            {
                _written += value;
            }
        }
        remove
        {
            lock (_gate)
            {
                _written -= value;
            }
        }
    }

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

    /// <summary>Keeps a line and tells the listeners.</summary>
    public void Add(LogEntry entry)
    {
        if (!_keeps)
        {
            return;
        }
        lock (_gate)
        {
            if (_recent.Count >= Capacity)
            {
                _recent.RemoveRange(0, Capacity / 4);
            }
            _recent.Add(entry);
        }
        _written?.Invoke(entry);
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
}
