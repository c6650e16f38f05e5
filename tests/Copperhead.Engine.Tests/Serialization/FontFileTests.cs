/*
 * Checks that FontFile.CheckBytes returns null for a usable font and a readable reason for a bad
 * one. The damaged inputs are made in memory from the shipped font, which is never changed on
 * disk.
 */
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public class FontFileTests
{
    private static byte[] ShippedFont() =>
        File.ReadAllBytes(Path.Combine(ContentLoader.FindContentRoot()!, "fonts", "DejaVuSans.ttf"));

    [Fact]
    public void The_shipped_font_passes()
    {
        Assert.Null(FontFile.CheckBytes(ShippedFont()));
    }

    /// <summary>
    /// The font header takes 12 bytes, so 11 is too short; 100 bytes hold the header but cut the
    /// table list; longer cuts keep the list but lose table data.
    /// </summary>
    [Theory]
    [InlineData(0, "too short to be a font")]
    [InlineData(11, "too short to be a font")]
    [InlineData(100, "table directory")]
    [InlineData(5_000, "reaches past the end of the file")]
    [InlineData(300_000, "reaches past the end of the file")]
    public void A_truncated_font_is_named_as_cut_short(int length, string expected)
    {
        string? problem = FontFile.CheckBytes(ShippedFont()[..length]);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void Damaged_fonts_give_a_reason_or_pass_but_never_throw()
    {
        byte[] good = ShippedFont();
        // A fixed seed makes the same damage on each run, so a failure can be repeated.
        var rng = new Random(4242);
        int refused = 0;
        for (int n = 0; n < 400; n++)
        {
            byte[] bad = (byte[])good.Clone();
            // Damage the part the checks read: the table directory and the tables' headers.
            for (int k = 0; k < 1 + rng.Next(4); k++)
            {
                bad[rng.Next(0, 2048)] = (byte)rng.Next(256);
            }
            refused += FontFile.CheckBytes(bad) is null ? 0 : 1;
            // The random length is below the full length, so this second check sees damage and a
            // cut together.
            refused += FontFile.CheckBytes(bad[..rng.Next(bad.Length)]) is null ? 0 : 1;
        }
        // Random damage may hit bytes that do not matter, so only more than half of the 800 checks
        // must refuse.
        Assert.True(refused > 400, $"only {refused} of 800 damaged fonts were refused");
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_named()
    {
        Assert.Contains("not a TrueType or OpenType font", FontFile.CheckBytes("<html>not a font at all</html>"u8.ToArray()));
    }
}
