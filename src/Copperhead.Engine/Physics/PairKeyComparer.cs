namespace Copperhead.Engine.Physics;

/// <summary>
/// Hashes the key of a pair of colliders (their two ids packed into one long). The default hash of a long
/// folds its halves together, and colliders made one after another have ids that differ in a bit or two:
/// their pairs would land in a handful of buckets, and every look-up in a scene of thousands would walk a
/// long chain. This spreads every bit of the key over the hash.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h ^ (h >> 32));
    }
}
