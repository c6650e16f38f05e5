/*
 * Checks a cache that turns character spans into strings, so text shown every frame need not be
 * allocated again.
 */
using Copperhead.Game.Hud;

namespace Copperhead.Game.Tests.Hud;

public class ShownTextsTests
{
    [Fact]
    public void A_reading_shown_again_is_the_same_string_and_costs_nothing()
    {
        var texts = new ShownTexts();
        Span<char> buffer = stackalloc char[16];
        "29 | 90".AsSpan().CopyTo(buffer);
        // The first call has to create the string, so it stays outside the measured stretch.
        string first = texts.Get(buffer[..7]);
        long before = GC.GetAllocatedBytesForCurrentThread();
        string again = texts.Get(buffer[..7]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("29 | 90", first);
        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        Assert.NotSame(first, texts.Get("28 | 90"));
    }

    [Fact]
    public void Past_its_limit_the_cache_lets_the_kept_texts_go_and_fills_afresh()
    {
        var texts = new ShownTexts(limit: 3);
        string one = texts.Get("1");
        texts.Get("2");
        texts.Get("3");
        Assert.Equal(3, texts.Count);

        // The fourth text exceeds the limit of 3, so the kept ones are dropped and only "4"
        // remains.
        Assert.Equal("4", texts.Get("4"));
        Assert.Equal(1, texts.Count);
        string oneAgain = texts.Get("1");
        Assert.Equal(one, oneAgain);
        // Equal but not the same object, which proves that "1" was really let go.
        Assert.NotSame(one, oneAgain);
    }
}
