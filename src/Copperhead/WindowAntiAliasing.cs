using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.App;

/// <summary>
/// The anti-aliasing of the starting quality preset, which the window needs before it opens (and so before
/// the engine reads the presets and reports any fault in them). Reading the presets file for it costs the
/// main thread a good part of its start, so the answer is remembered in the user's data folder beside the
/// quality file's path, size and time of writing, and read again only when one of those changed. A record
/// that is missing, unreadable or holds anything else only means the file is read as before.
/// </summary>
internal static class WindowAntiAliasing
{
    private const string RecordName = "window-antialiasing.txt";

    /// <summary>The samples per pixel that the window is asked for, from <paramref name="qualityPath"/> or its record.</summary>
    public static int For(string qualityPath, string cacheFolder)
    {
        string? stamp = Stamp(qualityPath);
        string record = Path.Combine(cacheFolder, RecordName);
        if (stamp is not null && Remembered(record, stamp) is { } known)
        {
            return known;
        }
        int samples = Read(qualityPath);
        if (stamp is not null)
        {
            Remember(record, stamp, samples);
        }
        return samples;
    }

    private static int Read(string qualityPath)
    {
        if (SafeFile.TryReadText(qualityPath, out string text, out _)
            && QualityFile.TryParse(text, out var levels, out int current, out _))
        {
            return levels[current < 0 ? levels.Length - 1 : current].AntiAliasing;
        }
        return new QualityState().AntiAliasing;
    }

    // What identifies the file's version without reading it; null when it cannot be looked at (it is then
    // read each time, and what is wrong with it is the engine's to say).
    private static string? Stamp(string qualityPath)
    {
        try
        {
            var file = new FileInfo(Path.GetFullPath(qualityPath));
            return file.Exists ? $"{file.FullName}|{file.Length}|{file.LastWriteTimeUtc.Ticks}" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static int? Remembered(string record, string stamp)
    {
        try
        {
            if (!File.Exists(record))
            {
                return null;
            }
            string[] lines = File.ReadAllLines(record);
            return lines.Length == 2 && lines[0] == stamp && int.TryParse(lines[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int samples)
                ? samples
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Written whole under another name and then renamed, so a start never reads half a record. One that
    // cannot be written costs only the next start's read.
    private static void Remember(string record, string stamp, int samples)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(record)!);
            string temporary = record + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temporary, $"{stamp}\n{samples.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n");
            File.Move(temporary, record, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing lost: the file is read again next time.
        }
    }
}
