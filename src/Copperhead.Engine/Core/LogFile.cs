namespace Copperhead.Engine.Core;

/// <summary>
/// A log file being written: one line per log line, "[info] ", "[warning] " or "[error] " before the
/// message. The engine that opened it writes to it, and so do the engines it was handed to
/// (<see cref="LogRecord.WriteAlongWith"/>); safe from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>False once the file was closed: lines then go nowhere.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <summary>
    /// Starts a log file in the folder; the previous run's file is kept as ".1" so the log rolls over
    /// instead of growing without end. Null, with the reason in <paramref name="problem"/>, when the folder
    /// or the file cannot be written.
    /// </summary>
    public static LogFile? Open(string folder, string fileName, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = System.IO.Path.Combine(folder, fileName);
            if (File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            problem = null;
            return new LogFile(path, new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Writes a line, unless the file was closed.</summary>
    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is not null)
            {
                Log.WriteLine(_writer, entry);
            }
        }
    }

    /// <summary>Closes the file; lines written after go nowhere.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
