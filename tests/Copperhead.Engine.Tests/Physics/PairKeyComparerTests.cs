using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Physics;

public class PairKeyComparerTests
{
    [Fact]
    public void Pairs_of_colliders_made_one_after_another_spread_over_the_buckets()
    {
        // Box i resting on box i + 1, as in a stack: ids that differ in a bit or two. A table of 1,024
        // buckets should see most of them used, not the dozen that folding the key's halves gives.
        var buckets = new HashSet<int>();
        for (int i = 1; i <= 1024; i++)
        {
            long key = ((long)i << 32) | (uint)(i + 1);
            buckets.Add((PairKeyComparer.Instance.GetHashCode(key) & 0x7FFFFFFF) % 1024);
        }
        Assert.True(buckets.Count > 600, $"only {buckets.Count} of 1,024 buckets used");
        Assert.True(PairKeyComparer.Instance.Equals(5L << 32 | 6, 5L << 32 | 6));
    }
}
