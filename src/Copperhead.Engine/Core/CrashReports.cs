using System.Globalization;
using System.Text;

namespace Copperhead.Engine.Core;

/// <summary>
/// The folder of crash reports: writing one (a new file each time, never over another, and never half a
/// file) and, at the next start, taking the one not yet told of, so the game can say where it is once.
/// Nothing here throws: a folder that cannot be written is a reason in words, and the game goes on.
/// </summary>
public static class CrashReports
{
    // Holds the file name of the newest report until a start has told the player of it.
    private const string UntoldFile = "untold";

    /// <summary>
    /// Writes the report into <paramref name="folder"/> (made if missing) as "crash-DATE-TIME.txt"; on
    /// success <paramref name="path"/> is the file, otherwise <paramref name="problem"/> says why.
    /// </summary>
    public static bool TryWrite(string folder, CrashReport report, out string? path, out string? problem)
    {
        path = null;
        try
        {
            Directory.CreateDirectory(folder);
            string stem = "crash-" + report.Time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = Path.Combine(folder, stem + ".txt");
            for (int n = 2; File.Exists(target); n++)
            {
                target = Path.Combine(folder, $"{stem}-{n}.txt");
            }
            WriteWhole(target, report.Text());
            WriteWhole(Path.Combine(folder, UntoldFile), Path.GetFileName(target));
            path = target;
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"the crash report cannot be written in {folder} ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// The report that a run before this one wrote and no start has told of yet, or null; from now on it
    /// counts as told. A report that was deleted since, or a damaged note of it, gives null.
    /// </summary>
    public static string? TakeUntold(string folder)
    {
        string note = Path.Combine(folder, UntoldFile);
        if (!SafeFile.TryReadText(note, out string name, out _))
        {
            return null;
        }
        try
        {
            File.Delete(note);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Told once more at the next start: better than never.
        }
        name = name.Trim();
        // The note only ever names a file of this folder; anything else is not followed.
        if (name.Length == 0 || name != Path.GetFileName(name) || !name.StartsWith("crash-", StringComparison.Ordinal))
        {
            return null;
        }
        string report = Path.Combine(folder, name);
        return File.Exists(report) ? report : null;
    }

    /// <summary>
    /// The last <paramref name="count"/> lines of a text file that may still be written to (the log file),
    /// read from its last <paramref name="maxBytes"/> only, however long it grew; none where it cannot be read.
    /// </summary>
    public static string[] LastLines(string path, int count, int maxBytes = 256 * 1024)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long start = System.Math.Max(0, stream.Length - maxBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var bytes = new byte[stream.Length - start];
            stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            var lines = Encoding.UTF8.GetString(bytes).Split('\n');
            // A tail that starts inside a line leaves out that piece of a line.
            int first = start > 0 ? 1 : 0;
            int last = lines.Length;
            if (last > first && lines[last - 1].Length == 0)
            {
                last--;
            }
            first = System.Math.Max(first, last - count);
            var tail = new string[System.Math.Max(0, last - first)];
            for (int i = 0; i < tail.Length; i++)
            {
                tail[i] = lines[first + i].TrimEnd('\r');
            }
            return tail;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return [];
        }
    }

    // The text is on the disk before the name is: a crash while writing leaves no cut-short report.
    private static void WriteWhole(string path, string text)
    {
        string temporary = path + ".partial";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
