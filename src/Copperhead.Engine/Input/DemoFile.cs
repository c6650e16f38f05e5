/*
 * Converts a demo to bytes and back, with checks on the way in. Save gets its bytes from ToBytes,
 * which lets WriteHeader write the header, then adds the frames and a checksum. TryLoad fetches a
 * file's bytes through SafeFile and hands them to TryRead, which tests magic, version and checksum
 * in that order before it parses anything. ReadHeader and its helpers mirror the writing methods
 * field by field and throw InvalidDataException on a bad value; TryRead turns that into the
 * caller's reason. The class keeps no state between calls.
 */
using System.Text;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Input;

/// <summary>
/// A demo on disk: the magic "CHDM", the format version, the header, the frames, and a checksum over all
/// of it, so a file cut short or changed on the way is told from a good one. Reading never throws: a file
/// that is not a demo, is damaged or comes from another version of the format gets a reason instead.
/// </summary>
public static class DemoFile
{
    /// <summary>The version of the format this engine writes and reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>The file name ending of demos.</summary>
    public const string Extension = ".demo";

    /// <summary>The largest demo file read (an hour of busy play is far below it).</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static readonly byte[] Magic = "CHDM"u8.ToArray();
    /// <summary>
    /// The three limits below are applied on reading only; they bound what a count or text in the
    /// file may ask for. MaxText counts characters, not bytes.
    /// </summary>
    private const int MaxText = 4096;
    private const int MaxSettings = 4096;
    private const int MaxFloats = 4 * 10 * 3600;
    private const int ChecksumBytes = 8;

    /// <summary>The demo as the bytes of a file.</summary>
    public static byte[] ToBytes(Demo demo)
    {
        ArgumentNullException.ThrowIfNull(demo);
        using var stream = new MemoryStream(demo.Frames.Length + 512);
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the checksum
        // that follows.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            WriteHeader(w, demo.Header);
            w.Write(demo.FrameCount);
            w.Write(demo.Frames.Length);
            w.Write(demo.Frames);
        }
        // GetBuffer returns the whole underlying array, which may be longer than what was written,
        // so the slice to Length keeps spare bytes out of the sum.
        ulong sum = Checksum(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        stream.Write(BitConverter.GetBytes(sum));
        return stream.ToArray();
    }

    /// <summary>Writes the demo to <paramref name="path"/> safely (a temporary file, flushed, then renamed into place).</summary>
    public static void Save(string path, Demo demo)
    {
        byte[] bytes = ToBytes(demo);
        // The temporary file sits beside the target, so the final move is a rename within one
        // folder. If writing throws, an earlier demo at the path is left as it was.
        string temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            // Passing true pushes the data through to the disk before the rename; otherwise a
            // power cut could leave the final name on a file with missing content.
            file.Flush(true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a demo file; on failure <paramref name="problem"/> says what is wrong with it.</summary>
    public static bool TryLoad(string path, out Demo? demo, out string? problem)
    {
        demo = null;
        if (!SafeFile.TryReadBytes(path, MaxFileBytes, out byte[] bytes, out string? why))
        {
            problem = $"the demo {path} {why}";
            return false;
        }
        if (!TryRead(bytes, out demo, out why))
        {
            problem = $"the demo {path} {why}";
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>
    /// Reads a demo from a file's bytes; on failure <paramref name="problem"/> says what is wrong, in words
    /// that follow the file's name ("is damaged: ...").
    /// </summary>
    public static bool TryRead(byte[] bytes, out Demo? demo, out string? problem)
    {
        demo = null;
        ArgumentNullException.ThrowIfNull(bytes);
        // The length test comes first, so the magic's slice and the two version bytes after it are
        // known to exist.
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "is not a Copperhead demo";
            return false;
        }
        ushort version = BitConverter.ToUInt16(bytes, Magic.Length);
        // Tested before the checksum and the header, so a file in another format is reported as
        // such whatever the rest of its layout.
        if (version != FormatVersion)
        {
            problem = $"is in demo format {version}; this version of the game plays format {FormatVersion}";
            return false;
        }
        // The length test short-circuits the rest, which would otherwise use offsets outside the
        // array: a 13-byte file with good magic and version ends here, as 4 + 2 + 8 = 14 bytes are
        // the least.
        if (bytes.Length < Magic.Length + 2 + ChecksumBytes
            || Checksum(bytes.AsSpan(0, bytes.Length - ChecksumBytes)) != BitConverter.ToUInt64(bytes, bytes.Length - ChecksumBytes))
        {
            problem = "is damaged: its checksum does not match (cut short or changed)";
            return false;
        }
        try
        {
            // The reader sees only the bytes between version and checksum: 986 of a 1000-byte
            // file, starting at offset 6. A field that runs too far therefore hits the end of the
            // stream instead of reading checksum bytes as data.
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length + 2, bytes.Length - Magic.Length - 2 - ChecksumBytes), Encoding.UTF8);
            var header = ReadHeader(r);
            int frames = r.ReadInt32();
            int length = r.ReadInt32();
            // The frames must fill the rest exactly. This also matters because ReadBytes returns a
            // shorter array, without throwing, when the stream runs out.
            if (frames < 0 || length < 0 || length != r.BaseStream.Length - r.BaseStream.Position)
            {
                problem = $"is damaged: it says it holds {frames} frames in {length} bytes";
                return false;
            }
            byte[] data = r.ReadBytes(length);
            // Check returns null for good frame data and otherwise the reason, so a Demo is built
            // only from frames that passed it.
            if (DemoPlaybackBackend.Check(data, frames) is { } bad)
            {
                problem = $"is damaged: {bad}";
                return false;
            }
            demo = new Demo(header, data, frames);
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException)
        {
            problem = $"is damaged: {ex.Message}";
            return false;
        }
    }

    /// <summary>Reads only the header of a demo file (for a list of demos); null with a reason when it cannot be read.</summary>
    public static DemoHeader? TryLoadHeader(string path, out string? problem)
    {
        // Loads and checks the entire file, so a demo with damaged frames gives null even if its
        // header is intact.
        return TryLoad(path, out var demo, out problem) ? demo!.Header : null;
    }

    /// <summary>
    /// Fields carry no names or tags, so their order and types are the format. Any change here
    /// needs the same change in ReadHeader, and a new FormatVersion so that files in the old layout
    /// are refused by version instead of misread.
    /// </summary>
    private static void WriteHeader(BinaryWriter w, DemoHeader h)
    {
        w.Write(h.ContentHash);
        w.Write(h.Scene);
        w.Write(h.Level);
        w.Write(h.Mode);
        // Stored as UTC ticks, and ReadHeader marks the value as UTC again, so the moment survives
        // a change of time zone.
        w.Write(h.RecordedAt.ToUniversalTime().Ticks);
        w.Write(h.Random.S0);
        w.Write(h.Random.S1);
        w.Write(h.Random.S2);
        w.Write(h.Random.S3);
        var c = h.Clock;
        w.Write(c.GameTime);
        w.Write(c.RealTime);
        w.Write(c.FixedTime);
        w.Write(c.Accumulator);
        w.Write(c.FrameCount);
        w.Write(c.TimeScale);
        w.Write(c.FixedDeltaTime);
        w.Write(h.ScreenWidth);
        w.Write(h.ScreenHeight);
        w.Write(h.Settings.Count);
        foreach (var s in h.Settings)
        {
            w.Write(s.Key);
            // The kind goes ahead of the value because it tells the reader how many bytes to take
            // and how to read them.
            w.Write((byte)s.Kind);
            switch (s.Kind)
            {
                case DemoSettingKind.Int:
                    w.Write(s.Int);
                    break;
                case DemoSettingKind.Float:
                    w.Write(s.Float);
                    break;
                default:
                    // BinaryWriter throws on a null string, so a missing text is stored as an
                    // empty one.
                    w.Write(s.Text ?? "");
                    break;
            }
        }
        w.Write(h.Result);
        w.Write(h.Won);
        w.Write(h.Seconds);
        w.Write(h.Score);
        w.Write(h.PersonalBest);
        w.Write(h.Bot);
        WriteFloats(w, h.Track);
        WriteFloats(w, h.Splits);
    }

    /// <summary>
    /// Reads what WriteHeader wrote, in the same order, and checks each value before it is used.
    /// Messages start with "its" because TryRead puts them after "is damaged: ".
    /// </summary>
    private static DemoHeader ReadHeader(BinaryReader r)
    {
        string hash = ReadText(r, "content hash");
        string scene = ReadText(r, "scene");
        int level = r.ReadInt32();
        string mode = ReadText(r, "mode");
        long ticks = r.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException($"its date ({ticks}) is no date");
        }
        var random = new RandomState(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        // The OR is zero only if all four words are, so a state such as 0, 0, 0, 1 passes.
        if ((random.S0 | random.S1 | random.S2 | random.S3) == 0)
        {
            throw new InvalidDataException("its random generator's state is all zeros");
        }
        var clock = new ClockState(Finite(r.ReadDouble(), "game time"), Finite(r.ReadDouble(), "real time"),
            Finite(r.ReadDouble(), "step time"), Finite(r.ReadDouble(), "step backlog"), r.ReadInt32(),
            Finite(r.ReadSingle(), "time scale"), Finite(r.ReadSingle(), "step length"));
        int width = r.ReadInt32();
        int height = r.ReadInt32();
        if (width is < 1 or > 16384 || height is < 1 or > 16384)
        {
            throw new InvalidDataException($"its screen size ({width} x {height}) is no screen's");
        }
        int count = r.ReadInt32();
        // Checked before the array is made: a negative length would throw OverflowException, which
        // TryRead does not catch, and a huge one could exhaust memory.
        if (count is < 0 or > MaxSettings)
        {
            throw new InvalidDataException($"it says it holds {count} settings");
        }
        var settings = new DemoSetting[count];
        for (int i = 0; i < count; i++)
        {
            string key = ReadText(r, "setting's name");
            // Casting a byte to an enum never fails, so an unknown kind gets as far as the last
            // arm and is refused there.
            settings[i] = (DemoSettingKind)r.ReadByte() switch
            {
                DemoSettingKind.Int => DemoSetting.Of(key, r.ReadInt32()),
                DemoSettingKind.Float => DemoSetting.Of(key, Finite(r.ReadSingle(), key)),
                DemoSettingKind.String => DemoSetting.Of(key, ReadText(r, key)),
                var other => throw new InvalidDataException($"its setting \"{key}\" is of no kind ({(byte)other})"),
            };
        }
        // Initializers run in the order they are written, and those from Result on read from the
        // stream. Moving one of them would assign the wrong bytes to it and its neighbours.
        return new DemoHeader
        {
            ContentHash = hash,
            Scene = scene,
            Level = level,
            Mode = mode,
            RecordedAt = new DateTime(ticks, DateTimeKind.Utc),
            Random = random,
            Clock = clock,
            ScreenWidth = width,
            ScreenHeight = height,
            Settings = settings,
            Result = ReadText(r, "result"),
            Won = r.ReadBoolean(),
            Seconds = Finite(r.ReadSingle(), "time"),
            Score = Finite(r.ReadSingle(), "score"),
            PersonalBest = r.ReadBoolean(),
            Bot = r.ReadBoolean(),
            Track = ReadFloats(r, "path"),
            Splits = ReadFloats(r, "objective times"),
        };
    }

    private static void WriteFloats(BinaryWriter w, IReadOnlyList<float> values)
    {
        w.Write(values.Count);
        foreach (float v in values)
        {
            w.Write(v);
        }
    }

    /// <summary>
    /// Reads a count and then that many floats. The count may be 0 to 144,000 and is tested before
    /// the array is allocated; one NaN or infinity rejects the whole demo.
    /// </summary>
    private static float[] ReadFloats(BinaryReader r, string what)
    {
        int count = r.ReadInt32();
        if (count is < 0 or > MaxFloats)
        {
            throw new InvalidDataException($"its {what} holds {count} numbers");
        }
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = Finite(r.ReadSingle(), what);
        }
        return values;
    }

    /// <summary>
    /// The length is known only after the string has been decoded; exactly 4096 characters still
    /// pass.
    /// </summary>
    private static string ReadText(BinaryReader r, string what)
    {
        string text = r.ReadString();
        if (text.Length > MaxText)
        {
            throw new InvalidDataException($"its {what} is {text.Length} characters long");
        }
        return text;
    }

    /// <summary>
    /// Refuses both infinities as well as NaN, so later arithmetic on the header's values does not
    /// start from one.
    /// </summary>
    private static double Finite(double value, string what) =>
        double.IsFinite(value) ? value : throw new InvalidDataException($"its {what} is not a number");

    private static float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new InvalidDataException($"its {what} is not a number");

    // FNV-1a over the bytes: enough to tell a damaged file, and no package for it.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            // The product is meant to wrap at 64 bits; in a checked context it would throw. XOR
            // comes before the multiplication, and swapping them or altering a constant would make
            // existing demos read as damaged.
            hash = (hash ^ b) * 1099511628211UL;
        }
        return hash;
    }
}
