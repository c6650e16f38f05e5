/*
 * Walks a font's big-endian structure from the outside in and returns the first problem as a
 * message, or null when none is found. CheckBytes validates the header and table directory, then
 * slices out the tables and passes them to the metrics, character map and glyph checks in turn.
 * Each stage relies on bounds proved by the one before, so a length test must stay ahead of the
 * reads it covers. The glyph count and index format found by CheckMetrics steer CheckGlyphs.
 */
using System.Buffers.Binary;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Checks a TrueType or OpenType font file's structure before the font library reads it: that library
/// trusts every offset in the file and brings the process down on a truncated or damaged one. Checked:
/// the table directory, the tables glyph drawing needs, the glyph index and each glyph's header.
/// </summary>
public static class FontFile
{
    private const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>Null when the file is a font whose structure holds together; otherwise what is wrong with it.</summary>
    public static string? Check(string path)
    {
        if (!SafeFile.TryReadBytes(path, MaxBytes, out byte[] bytes, out string? problem))
        {
            return $"the font file {problem}";
        }
        return CheckBytes(bytes);
    }

    /// <summary>As <see cref="Check"/>, for the bytes of a font file.</summary>
    public static string? CheckBytes(byte[] bytes)
    {
        ReadOnlySpan<byte> data = bytes;
        if (data.Length < 12)
        {
            return $"the font file is {data.Length} bytes long, too short to be a font";
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // These two versions mark fonts whose outlines sit in the glyf table, indexed by loca. The
        // other accepted version is not required to have either table, and its glyph check is
        // skipped.
        bool outlinesInGlyf = version is 0x00010000 or 0x74727565;
        if (!outlinesInGlyf && version != 0x4F54544F)
        {
            return "the file is not a TrueType or OpenType font (its first bytes say otherwise)";
        }
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need at least
        // 172 bytes.
        if (tableCount == 0 || 12 + 16 * tableCount > data.Length)
        {
            return $"the font's table directory ({tableCount} tables) does not fit in the file: it is cut short or damaged";
        }
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            // Both values are unsigned 32-bit; held as long, their sum cannot wrap around and slip
            // under the file length. Once the test passes, both fit the int casts below.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return $"the font's table \"{tag}\" reaches past the end of the file: it is cut short or damaged";
            }
            // If a tag is listed twice, the later record replaces the earlier one.
            tables[tag] = ((int)offset, (int)length);
        }
        string[] needed = outlinesInGlyf ? ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"] : ["cmap", "head", "hhea", "hmtx", "maxp"];
        foreach (string tag in needed)
        {
            if (!tables.ContainsKey(tag))
            {
                return $"the font has no \"{tag}\" table";
            }
        }
        // Slicing cannot go out of range here: the needed tags are known to be present and their
        // extents were tested against the file. It uses the array because a local function cannot
        // capture a span.
        ReadOnlySpan<byte> Table(string tag) => bytes.AsSpan(tables[tag].Offset, tables[tag].Length);
        // The ?? chain stops at the first message. If CheckMetrics fails, its out values may be
        // unset zeros, but CheckGlyphs is then never reached.
        return CheckMetrics(Table("head"), Table("maxp"), Table("hhea"), Table("hmtx"), out int glyphs, out int locFormat)
            ?? CheckCharacterMap(Table("cmap"))
            ?? (outlinesInGlyf ? CheckGlyphs(Table("loca"), Table("glyf"), glyphs, locFormat) : null);
    }

    private static string? CheckMetrics(ReadOnlySpan<byte> head, ReadOnlySpan<byte> maxp, ReadOnlySpan<byte> hhea, ReadOnlySpan<byte> hmtx, out int glyphs, out int locFormat)
    {
        glyphs = 0;
        locFormat = 0;
        // These minimum lengths cover all the fixed positions read below, the furthest being head
        // at 50, maxp at 4 and hhea at 34.
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36)
        {
            return "the font's head, maxp or hhea table is too short";
        }
        locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        if (locFormat is not (0 or 1) || BinaryPrimitives.ReadUInt16BigEndian(head[18..]) == 0)
        {
            return "the font's head table is damaged";
        }
        glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // Rejecting more metrics than glyphs also keeps the subtraction in the next test from
        // going negative.
        if (glyphs == 0 || metrics == 0 || metrics > glyphs)
        {
            return $"the font's glyph counts do not agree ({glyphs} glyphs, {metrics} metrics)";
        }
        // The first glyphs take 4 bytes each and those beyond the metrics count take 2. With 100
        // glyphs and 40 metrics that is 160 + 120 = 280 bytes.
        if (hmtx.Length < 4 * metrics + 2 * (glyphs - metrics))
        {
            return "the font's hmtx table is too short for its glyphs";
        }
        return null;
    }

    private static string? CheckCharacterMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return "the font's cmap table is too short";
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8 * count > cmap.Length)
        {
            return "the font's cmap table is cut short";
        }
        for (int i = 0; i < count; i++)
        {
            long offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            // Leaves at least 4 bytes in the subtable, enough for its format and a 16-bit length.
            // The long sum cannot overflow.
            if (offset + 4 > cmap.Length)
            {
                return "a character map of the font lies outside its cmap table";
            }
            var sub = cmap[(int)offset..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            // The listed formats have a 16-bit length at byte 2; otherwise 32 bits are read at
            // byte 4, which needs 8 bytes. When those are missing, long.MaxValue forces the "cut
            // short" result.
            long length = format switch
            {
                0 or 2 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
                _ when sub.Length >= 8 => BinaryPrimitives.ReadUInt32BigEndian(sub[4..]),
                _ => long.MaxValue,
            };
            if (length > sub.Length)
            {
                return $"a character map (format {format}) of the font is cut short";
            }
        }
        return null;
    }

    private static string? CheckGlyphs(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, int locFormat)
    {
        int entry = locFormat == 0 ? 2 : 4;
        // The index holds one entry more than there are glyphs, because a glyph ends where the
        // next one starts.
        if (loca.Length < (glyphs + 1) * entry)
        {
            return "the font's glyph index (loca) is too short for its glyphs";
        }
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // The short format stores half the offset, so an entry of 50 means byte 100.
            long at = locFormat == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);
            // Offsets may repeat but not go back, which keeps the slice length below from being
            // negative.
            if (at < previous || at > glyf.Length)
            {
                return $"glyph {g} of the font lies outside its glyf table: the file is cut short or damaged";
            }
            // Entry g closes glyph g - 1, so entry 0 has nothing to check. Offsets 0, 120, 120
            // give glyph 0 120 bytes and glyph 1 none; an empty glyph is valid and skipped.
            if (g > 0 && at > previous && CheckGlyph(glyf.Slice((int)previous, (int)(at - previous))) is { } why)
            {
                return $"glyph {g - 1} of the font is damaged ({why})";
            }
            previous = at;
        }
        return null;
    }

    private static string? CheckGlyph(ReadOnlySpan<byte> glyph)
    {
        if (glyph.Length < 10)
        {
            return "shorter than its header";
        }
        int contours = BinaryPrimitives.ReadInt16BigEndian(glyph);
        if (contours < 0)
        {
            // A composite glyph: its parts are other glyphs, checked on their own.
            return null;
        }
        // After the 10-byte header come 2 bytes per contour, then a 2-byte instruction count and
        // the instructions. Two contours put the count at byte 14, and 30 instructions then need
        // 46 bytes in all.
        int instructionsAt = 10 + 2 * contours;
        if (instructionsAt + 2 > glyph.Length)
        {
            return "its contours run past its end";
        }
        int instructions = BinaryPrimitives.ReadUInt16BigEndian(glyph[instructionsAt..]);
        if (instructionsAt + 2 + instructions > glyph.Length)
        {
            return "its instructions run past its end";
        }
        return null;
    }
}
