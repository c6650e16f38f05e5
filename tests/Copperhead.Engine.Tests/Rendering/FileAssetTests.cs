/*
 * Builds tiny image and audio files byte by byte and checks what the engine reads from their
 * headers when it loads them. The constructor makes a temporary folder and starts a headless
 * engine before a test runs, and Dispose deletes the folder afterwards. A test picks a builder,
 * passes its bytes through Write to get a path, then hands that path to Texture2D.FromFile or
 * AudioClip.FromFile. The builders hold headers without real pixels or sound, so a loader that
 * decoded the content first would fail here.
 */
using System.Buffers.Binary;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Rendering;

/// <summary>File assets know their size and length from the file, with a window or without.</summary>
public sealed class FileAssetTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "copperhead-assets-" + Guid.NewGuid().ToString("N"));

    public FileAssetTests()
    {
        Directory.CreateDirectory(_folder);
        _ = new HeadlessRunner();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus one IHDR chunk: length 4, type 4, data 13,
        // checksum 4. The checksum stays zero, so these tests also need the size to be read
        // without verifying it.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static byte[] JpegHeader(int width, int height)
    {
        // Start of image, an application segment to skip, then a baseline start of frame.
        byte[] bytes = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 1, 2, 0xFF, 0xC0, 0, 11, 8, 0, 0, 0, 0, 3, 1, 0x22, 0];
        // A frame header stores height before width, the reverse of PNG, so swapping these two
        // writes would give 200 by 300 for the photo.
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(13), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(15), (ushort)width);
        return bytes;
    }

    private static byte[] OggVorbis(int rate, int channels, long samples)
    {
        // Page one holds the identification packet; the last page's granule position counts the samples.
        var first = new List<byte>();
        first.AddRange("OggS"u8.ToArray());
        first.AddRange(new byte[22]);
        first.Add(1);
        first.Add(30);
        first.Add(1);
        first.AddRange("vorbis"u8.ToArray());
        first.AddRange(new byte[4]);
        first.Add((byte)channels);
        var rateBytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(rateBytes, rate);
        first.AddRange(rateBytes);
        // The packet is 30 bytes, as the segment table says; 16 are written by now (1 + 6 + 4 + 1
        // + 4), so 14 remain.
        first.AddRange(new byte[30 - 16]);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        // The granule position sits at offset 6 of a page header. 66150 samples at a rate of 22050
        // make the 3 seconds the test expects.
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), samples);
        return [.. first, .. new byte[100], .. last];
    }

    [Theory]
    [InlineData("wide.png", 640, 360)]
    [InlineData("photo.jpg", 300, 200)]
    public void A_picture_file_gives_its_size_at_once(string name, int width, int height)
    {
        var bytes = name.EndsWith(".png") ? PngHeader(width, height) : JpegHeader(width, height);
        var texture = Texture2D.FromFile(Write(name, bytes));
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_gives_no_size_and_a_warning()
    {
        var texture = Texture2D.FromFile(Write("notes.png", "not a picture"u8.ToArray()));
        Assert.Equal((0, 0), (texture.Width, texture.Height));
        Assert.True(Log.Contains(LogLevel.Warning, "notes.png"));
    }

    [Fact]
    public void An_ogg_file_gives_its_length_at_once()
    {
        var clip = AudioClip.FromFile(Write("river.ogg", OggVorbis(22050, 2, 22050 * 3)));
        Assert.Equal(3f, clip.Length, 3);
        Assert.Equal((22050, 2), (clip.SampleRate, clip.Channels));
    }
}
