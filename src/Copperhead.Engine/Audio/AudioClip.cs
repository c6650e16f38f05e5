using Copperhead.Engine.Core;

namespace Copperhead.Engine.Audio;

/// <summary>
/// A sound: samples made by code (interleaved floats −1..1) or a WAV/OGG file the sound backend loads.
/// <see cref="Length"/> is in seconds at pitch 1.
/// </summary>
public sealed class AudioClip : Asset
{
    private float? _length;

    /// <summary>An empty clip; set <see cref="Samples"/> (or <see cref="FilePath"/>) with an initializer.</summary>
    public AudioClip()
    {
    }

    private AudioClip(string? filePath, float[]? samples, int sampleRate, int channels, float length)
    {
        FilePath = filePath;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        _length = length;
    }

    /// <summary>The sound file, for clips not made by code.</summary>
    public string? FilePath { get; init; }

    /// <summary>Interleaved samples −1..1, or null for a file clip.</summary>
    public float[]? Samples { get; init; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; init; } = 44100;

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; init; } = 1;

    /// <summary>
    /// How many voices of this clip are heard at once, the nearest to the listener (0: no limit). A crowd of
    /// sources playing one clip (a hiss, a footstep) would otherwise pile up louder than everything else.
    /// </summary>
    public int MaxVoices { get; set; } = DefaultMaxVoices;

    /// <summary>The voices a clip has unless its content says otherwise.</summary>
    public const int DefaultMaxVoices = 8;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => _length ?? (Samples is null || SampleRate <= 0 ? 0f : Samples.Length / (float)(SampleRate * System.Math.Max(Channels, 1)));

    /// <summary>A clip from samples made by code.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        }
        return new AudioClip(null, samples, sampleRate, channels, samples.Length / (float)(sampleRate * channels)) { Name = name };
    }

    /// <summary>
    /// A clip from a WAV or OGG (Vorbis) file; its length is read from the file at once, so it is the same
    /// with a sound device and without. A missing or unreadable file gives a clip of length 0 and a warning.
    /// </summary>
    public static AudioClip FromFile(string path) => FromFile(path, null);

    /// <summary>
    /// A clip from a WAV or OGG file as <see cref="FromFile(string)"/>, whose warning goes to
    /// <paramref name="log"/>, the loading engine's (null: where <see cref="Log"/> writes).
    /// </summary>
    public static AudioClip FromFile(string path, LogRecord? log)
    {
        float length = 0f;
        int rate = 44100;
        int channels = 1;
        if (!File.Exists(path))
        {
            Log.WriteTo(log, LogLevel.Warning, $"Sound file not found: {path}");
        }
        else if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            TryReadWavHeader(path, log, out length, out rate, out channels);
        }
        else if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            TryReadOggLength(path, log, out length, out rate, out channels);
        }
        return new AudioClip(path, null, rate, channels, length) { Name = Path.GetFileNameWithoutExtension(path) };
    }

    private static bool TryReadWavHeader(string path, LogRecord? log, out float length, out int rate, out int channels)
    {
        length = 0f;
        rate = 44100;
        channels = 1;
        if (!SafeFile.TryOpenRead(path, out var stream, out string? problem))
        {
            Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} {problem}");
            return false;
        }
        try
        {
            using var reader = new BinaryReader(stream!);
            if (new string(reader.ReadChars(4)) != "RIFF")
            {
                return false;
            }
            reader.ReadInt32();
            if (new string(reader.ReadChars(4)) != "WAVE")
            {
                return false;
            }
            int bytesPerSecond = 0;
            while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
            {
                string id = new(reader.ReadChars(4));
                int size = reader.ReadInt32();
                long left = reader.BaseStream.Length - reader.BaseStream.Position;
                if (id == "data" && size > left)
                {
                    // A file cut short plays what it holds.
                    size = (int)left;
                }
                if (size < 0 || size > left || (id == "fmt " && size < 16))
                {
                    // A damaged chunk size would send the reader backwards or past the end for ever.
                    Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} is not a readable WAV file (the chunk \"{id}\" has a size of {size} bytes)");
                    return false;
                }
                if (id == "fmt ")
                {
                    reader.ReadInt16();
                    channels = reader.ReadInt16();
                    rate = reader.ReadInt32();
                    bytesPerSecond = reader.ReadInt32();
                    reader.BaseStream.Seek(size - 12, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    length = bytesPerSecond > 0 ? size / (float)bytesPerSecond : 0f;
                    return true;
                }
                else
                {
                    reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or EndOfStreamException or ArgumentException)
        {
            Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} is not a readable WAV file ({ex.Message})");
        }
        return false;
    }

    // An Ogg Vorbis file: the first page's identification header holds the channels and rate; the last
    // page's granule position is the number of samples per channel.
    private static bool TryReadOggLength(string path, LogRecord? log, out float length, out int rate, out int channels)
    {
        length = 0f;
        rate = 44100;
        channels = 1;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.Length < 58 || !span.StartsWith("OggS"u8))
            {
                Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} is not an Ogg file");
                return false;
            }
            int segments = span[26];
            int packet = 27 + segments;
            if (span.Length < packet + 16 || span[packet] != 1 || !span.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            {
                Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} is not an Ogg Vorbis file");
                return false;
            }
            channels = span[packet + 11];
            rate = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span.Slice(packet + 12));
            int last = span.LastIndexOf("OggS"u8);
            long granule = last >= 0 && last + 14 <= span.Length ? System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(span.Slice(last + 6)) : 0;
            if (rate <= 0 || granule <= 0)
            {
                Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} gives no length");
                rate = rate > 0 ? rate : 44100;
                return false;
            }
            length = granule / (float)rate;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.WriteTo(log, LogLevel.Warning, $"Sound file {path} cannot be read ({ex.Message})");
            return false;
        }
    }
}
