using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Copperhead.Engine.Core;

/// <summary>
/// What a crash report tells: the game's version, the system and the GPU it ran on, what failed and how, and
/// the log's last lines, so a player can send one file that says what happened. <see cref="CrashReports"/>
/// writes it and finds it again at the next start.
/// </summary>
public sealed record CrashReport
{
    /// <summary>How many of the log's last lines a report carries.</summary>
    public const int LogLineCount = 200;

    /// <summary>The game's version as the player is shown it.</summary>
    public required string Version { get; init; }

    /// <summary>Where the failure happened and what the game did about it ("the game stopped").</summary>
    public required string What { get; init; }

    public required Exception Exception { get; init; }

    /// <summary>The GPU's own name for itself (the GL renderer string), or "unknown" before a window opened.</summary>
    public string Gpu { get; init; } = "unknown";

    public string Os { get; init; } = $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}";

    public DateTime Time { get; init; } = DateTime.Now;

    /// <summary>The log's lines as the log file has them ("[info] ..."), oldest first; the report keeps the last <see cref="LogLineCount"/>.</summary>
    public IReadOnlyList<string> LogLines { get; init; } = [];

    /// <summary>Lines of the engine's kept log (<see cref="LogRecord"/>) as the log file writes them.</summary>
    public static string[] LinesOf(IReadOnlyList<LogEntry> entries)
    {
        var lines = new string[entries.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Log.Prefix(entries[i].Level) + entries[i].Message;
        }
        return lines;
    }

    /// <summary>The report as the file holds it: a few "Name: value" lines, the exception, then the log's last lines.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        text.AppendLine("Copperhead crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {Time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {Os}");
        text.AppendLine(CultureInfo.InvariantCulture, $"GPU: {Gpu}");
        text.AppendLine(CultureInfo.InvariantCulture, $"What: {What}");
        text.AppendLine();
        text.AppendLine(Exception.ToString());
        text.AppendLine();
        int first = System.Math.Max(0, LogLines.Count - LogLineCount);
        text.AppendLine(CultureInfo.InvariantCulture, $"The log's last {LogLines.Count - first} lines:");
        for (int i = first; i < LogLines.Count; i++)
        {
            text.AppendLine(LogLines[i]);
        }
        return text.ToString();
    }
}
