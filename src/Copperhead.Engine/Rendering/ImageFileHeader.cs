using System.Buffers.Binary;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// Reads the size of a PNG or JPEG picture from its header, so the engine knows a file texture's size
/// without a window, and knows the same size with one.
/// </summary>
public static class ImageFileHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height of the picture in <paramref name="path"/>; false (and a warning) when it cannot be read.</summary>
    public static bool TryReadSize(string path, out int width, out int height, LogRecord? log = null)
    {
        width = height = 0;
        try
        {
            using var file = File.OpenRead(path);
            var head = new byte[26];
            int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (read >= 24 && head.AsSpan(0, 8).SequenceEqual(PngSignature) && head.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16));
                height = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20));
            }
            else if (read >= 2 && head[0] == 0xFF && head[1] == 0xD8)
            {
                file.Position = 2;
                ReadJpegSize(file, out width, out height);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.WriteTo(log, LogLevel.Warning, $"Picture file {path} cannot be read ({ex.Message})");
            return false;
        }
        if (width <= 0 || height <= 0)
        {
            Log.WriteTo(log, LogLevel.Warning, $"Picture file {path} is not a PNG or JPEG picture whose size can be read");
            width = height = 0;
            return false;
        }
        return true;
    }

    // Walks the JPEG segments to the first start-of-frame, which holds the size.
    private static void ReadJpegSize(Stream file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> segment = stackalloc byte[7];
        while (file.Position + 4 <= file.Length)
        {
            if (file.ReadByte() != 0xFF)
            {
                return;
            }
            int marker = file.ReadByte();
            while (marker == 0xFF)
            {
                marker = file.ReadByte();
            }
            if (marker is 0xD8 or (>= 0xD0 and <= 0xD7) or 0x01)
            {
                continue;
            }
            if (file.ReadAtLeast(segment[..2], 2, throwOnEndOfStream: false) < 2)
            {
                return;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(segment);
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                if (file.ReadAtLeast(segment[2..7], 5, throwOnEndOfStream: false) < 5)
                {
                    return;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(segment[5..]);
                return;
            }
            if (length < 2)
            {
                return;
            }
            file.Position += length - 2;
        }
    }
}
