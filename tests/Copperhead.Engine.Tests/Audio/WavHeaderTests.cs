/*
 * Checks that AudioClip.FromFile copes with sound files whose headers lie about their sizes and
 * with a path that isn't a regular file. Wav builds the bytes, a test writes them to a temporary
 * folder and loads them, and then the clip's length and the logged warnings are compared. The
 * folder is made in the constructor and deleted in Dispose, once per test, under a random name so
 * that parallel runs don't meet.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Audio;

public sealed class WavHeaderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "copperhead-wav-" + Guid.NewGuid().ToString("N"));

    public WavHeaderTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A mono 16-bit WAV at 8000 Hz (16000 bytes a second) whose chunk sizes are given.
    private static byte[] Wav(int fmtSize, int dataSize, int dataBytes)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // Only the declared size varies; the format fields that follow take 16 bytes whatever it
        // says.
        w.Write(fmtSize);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataBytes]);
        w.Flush();
        return buffer.ToArray();
    }

    /// <summary>
    /// Length is bytes present / 16000, so 8000 of 16000 promised bytes still load as 0.5 s without
    /// a warning. A data size of -8 would send a reader that trusts it from offset 44 back to 36,
    /// the start of the same chunk, over and over. A format size of 4 is too short for the fields.
    /// </summary>
    [Theory]
    [InlineData(16, 16000, 16000, 1f, false)]
    [InlineData(16, 16000, 8000, 0.5f, false)]
    [InlineData(-24, 16000, 16000, 0f, true)]
    [InlineData(16, -8, 16000, 0f, true)]
    [InlineData(4, 16000, 16000, 0f, true)]
    public void A_wav_header_is_read_or_refused_without_hanging(int fmtSize, int dataSize, int dataBytes, float length, bool warned)
    {
        _ = new HeadlessRunner();
        string path = Path.Combine(_folder, "clip.wav");
        File.WriteAllBytes(path, Wav(fmtSize, dataSize, dataBytes));

        var clip = AudioClip.FromFile(path);

        Assert.Equal(length, clip.Length, 3);
        Assert.Equal(warned, Log.Contains(LogLevel.Warning, "is not a readable WAV file"));
    }

    [Fact]
    public void A_named_pipe_named_like_a_sound_is_refused_at_once()
    {
        _ = new HeadlessRunner();
        string path = Path.Combine(_folder, "pipe.wav");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            mkfifo.WaitForExit();
        }

        // Opening a pipe that has no writer blocks, so the load runs on another task and the wait
        // is limited: a hang becomes a failed assertion after 10 seconds.
        var read = Task.Run(() => AudioClip.FromFile(path));

        Assert.True(read.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(Log.Contains(LogLevel.Warning, "is a named pipe or a device"));
    }
}
