/*
 * Checks that OrderedSet refuses duplicates and lists its items in the order they were added,
 * through removals and later additions. One test follows a few names by hand, the other removes
 * two thirds of a large set.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class OrderedSetTests
{
    [Fact]
    public void Items_keep_their_order_through_removals_and_re_adds()
    {
        var set = new OrderedSet<string>();
        string[] names = ["a", "b", "c", "d", "e"];
        foreach (var n in names)
        {
            Assert.True(set.Add(n));
        }
        // A refused duplicate returns false and leaves "c" at its old position.
        Assert.False(set.Add("c"));

        Assert.True(set.Remove("b"));
        Assert.True(set.Remove("d"));
        Assert.False(set.Remove("d"));
        Assert.Equal(["a", "c", "e"], set.Items);
        Assert.Equal(3, set.Count);
        Assert.False(set.Contains("b"));

        // An item added again goes to the end, not back to its old place: a, c, e becomes a, c, e,
        // b, then c, e, b, and finally c, e, b, f.
        set.Add("b");
        set.Remove("a");
        set.Add("f");
        Assert.Equal(["c", "e", "b", "f"], set.Items);
    }

    [Fact]
    public void Removing_most_of_a_large_set_leaves_the_rest_in_order()
    {
        var set = new OrderedSet<object>();
        var items = Enumerable.Range(0, 10_000).Select(i => (object)i).ToArray();
        foreach (var item in items)
        {
            set.Add(item);
        }
        // Keeps the indexes divisible by 3, so 3,334 of the 10,000 items stay, with gaps spread
        // over the whole set.
        foreach (var item in items.Where((_, i) => i % 3 != 0))
        {
            set.Remove(item);
        }
        // Adding after many removals closes the holes first; order still holds.
        set.Add("last");

        Assert.Equal(items.Where((_, i) => i % 3 == 0).Append("last"), set.Items);
    }
}
