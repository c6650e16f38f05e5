using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Copperhead.Engine.Core;

/// <summary>
/// Reads whole files that come from outside the program (content, settings, scripts) without hanging on
/// a named pipe or a device and without swallowing a file of absurd size. Every refusal says why.
/// </summary>
public static class SafeFile
{
    /// <summary>The reason given for a path that names a pipe, socket or device rather than a file.</summary>
    public const string NotAFile = "is a named pipe or a device, not a file";

    /// <summary>The largest file read unless a caller asks for another limit (64 MB).</summary>
    public const long DefaultLimit = 64L * 1024 * 1024;

    // Linux values: a non-blocking open returns at once even for a pipe with no writer.
    private const int ReadOnlyNonBlocking = 0x800 | 0x80000;

    /// <summary>
    /// Reads the file's bytes. On failure <paramref name="problem"/> says why in words that follow the
    /// file's name ("is a named pipe or a device, not a file"); nothing throws.
    /// </summary>
    public static bool TryReadBytes(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        try
        {
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return false;
            }
            if (!File.Exists(path))
            {
                problem = "does not exist";
                return false;
            }
            using var stream = Open(path);
            if (!stream.CanSeek)
            {
                problem = NotAFile;
                return false;
            }
            long length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"is {length / (1024 * 1024)} MB, more than the {maxBytes / (1024 * 1024)} MB a file of this kind may hold";
                return false;
            }
            var data = new byte[length];
            stream.ReadExactly(data);
            bytes = data;
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = $"cannot be read ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// Opens the file for reading when it is a regular file (seekable: not a pipe or a device); otherwise
    /// <paramref name="problem"/> says why. Nothing throws.
    /// </summary>
    public static bool TryOpenRead(string path, out FileStream? stream, out string? problem)
    {
        stream = null;
        try
        {
            if (!File.Exists(path))
            {
                problem = Directory.Exists(path) ? "is a folder, not a file" : "does not exist";
                return false;
            }
            var opened = Open(path);
            if (!opened.CanSeek)
            {
                opened.Dispose();
                problem = NotAFile;
                return false;
            }
            stream = opened;
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = $"cannot be read ({ex.Message})";
            return false;
        }
    }

    /// <summary>Reads the file as UTF-8 text (a byte-order mark is dropped); see <see cref="TryReadBytes"/>.</summary>
    public static bool TryReadText(string path, out string text, out string? problem)
    {
        if (!TryReadBytes(path, DefaultLimit, out var bytes, out problem))
        {
            text = "";
            return false;
        }
        int start = HasUtf8Mark(bytes) ? 3 : 0;
        text = System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        return true;
    }

    /// <summary>True when the bytes start with the UTF-8 byte-order mark.</summary>
    public static bool HasUtf8Mark(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            // A plain open of a named pipe waits for a writer forever; this one returns and the stream
            // then shows it cannot seek.
            int fd = NativeOpen(path, ReadOnlyNonBlocking);
            if (fd < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                throw new IOException(error switch
                {
                    2 => "it does not exist",
                    13 => "permission denied",
                    _ => $"the system refused to open it (error {error})",
                });
            }
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen(string path, int flags);
}
