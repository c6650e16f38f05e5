namespace Copperhead.App;

/// <summary>
/// Saves an encoded picture so that the file at the path is either the whole picture or left as it was: the
/// bytes go to a temporary file beside it, are flushed to the disk and checked for length, and only then
/// take the path's place. A full disk or a file size limit fails the save instead of leaving a cut-off or
/// empty file behind.
/// </summary>
internal static class ScreenshotFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; null when saved, else why not (naming the path).</summary>
    public static string? Save(ReadOnlySpan<byte> bytes, string path)
    {
        if (bytes.IsEmpty)
        {
            return $"{path} could not be written (the picture could not be encoded)";
        }
        string full = Path.GetFullPath(path);
        string temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.partial");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                if (stream.Length != bytes.Length)
                {
                    return Discard(temporary, $"{path} could not be written ({stream.Length} of {bytes.Length} bytes reached the disk)");
                }
            }
            File.Move(temporary, full, overwrite: true);
            return null;
        }
        // A file size limit reaches .NET as an argument out of range ("file length too large").
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = ex is ArgumentException { ParamName: { } name } ? ex.Message.Replace($" (Parameter '{name}')", "") : ex.Message;
            return Discard(temporary, $"{path} could not be written ({why})");
        }
    }

    private static string Discard(string temporary, string problem)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{problem}; {temporary} is left behind ({ex.Message})";
        }
        return problem;
    }
}
