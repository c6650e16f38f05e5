using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.App;

/// <summary>
/// The multisampling the window opens with: that of the starting quality preset, which the window needs
/// before it opens. Reading the presets costs the start a good few milliseconds before the window can even
/// be asked for, so the answer is remembered in the user's cache folder with the preset file's path, size and
/// time of change, and read from there while the file stays as it was. A record that is missing, unreadable
/// or of another file only means the presets are read; the engine reads and checks them in full later either
/// way, and reports any fault in them.
/// </summary>
internal static class WindowSamples
{
    private const string RecordName = "window-samples.txt";

    /// <summary>The starting preset's anti-aliasing, from the record in <paramref name="cacheFolder"/> or from the file.</summary>
    public static int For(string qualityPath, string cacheFolder)
    {
        string record = Path.Combine(cacheFolder, RecordName);
        string? stamp = Stamp(qualityPath);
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

    /// <summary>The anti-aliasing of the file's starting preset (its last one when it names none), or the built-in one.</summary>
    public static int Read(string qualityPath)
    {
        if (SafeFile.TryReadText(qualityPath, out string text, out _)
            && QualityFile.TryParse(text, out var levels, out int current, out _))
        {
            return levels[current < 0 ? levels.Length - 1 : current].AntiAliasing;
        }
        return new QualityState().AntiAliasing;
    }

    // What tells this very file again: its full path, size and last change; null when there is no such file.
    private static string? Stamp(string qualityPath)
    {
        try
        {
            var file = new FileInfo(qualityPath);
            return file.Exists ? $"{file.FullName}\n{file.Length}\n{file.LastWriteTimeUtc.Ticks}" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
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
            string text = File.ReadAllText(record);
            int split = text.LastIndexOf('\n');
            return split > 0 && text[..split] == stamp && int.TryParse(text[(split + 1)..], out int samples) && samples >= 0 ? samples : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A record that cannot be written only means the presets are read again at the next start.
    private static void Remember(string record, string stamp, int samples)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(record)!);
            File.WriteAllText(record, $"{stamp}\n{samples}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Read again next time.
        }
    }
}
