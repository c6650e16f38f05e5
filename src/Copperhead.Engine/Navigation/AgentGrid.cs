namespace Copperhead.Engine.Navigation;

/// <summary>
/// Where the agents stand as a frame's separation begins, in square cells over the ground plane hashed into
/// buckets, so that the agents near one are found without looking at all of them. Agents are known by their
/// index in the navigation system's list and are put in once a frame: each bucket holds its agents side by
/// side in ascending order of index. The arrays only grow: a steady frame allocates nothing.
/// </summary>
internal sealed class AgentGrid
{
    // Cell coordinates stay well inside int, so that a block of cells round a point never overflows.
    private const float CellLimit = 1 << 28;

    // Bucket b holds _items[_start[b] .. _start[b + 1]).
    private int[] _start = new int[65];
    private int[] _bucketStamp = new int[64];
    private int _stamp;
    private int[] _bucketOf = new int[16];
    private int[] _items = new int[16];
    private int[] _found = new int[128];
    private int _buckets = 64;
    private int _count;
    private float _inverseCell = 1f;

    /// <summary>Empties the grid for <paramref name="agentCount"/> agents in cells of <paramref name="cellSize"/> metres.</summary>
    public void Begin(int agentCount, float cellSize)
    {
        _inverseCell = 1f / cellSize;
        _count = agentCount;
        // About two buckets an agent keeps the lists short whatever the spread.
        int buckets = _buckets;
        while (buckets < agentCount * 2)
        {
            buckets *= 2;
        }
        if (buckets != _buckets)
        {
            _buckets = buckets;
            _start = new int[buckets + 1];
            _bucketStamp = new int[buckets];
            _found = new int[2 * buckets];
            _stamp = 0;
        }
        if (_bucketOf.Length < agentCount)
        {
            int size = System.Math.Max(agentCount, _bucketOf.Length * 2);
            _bucketOf = new int[size];
            _items = new int[size];
        }
        Array.Fill(_bucketOf, -1, 0, agentCount);
    }

    /// <summary>Puts agent <paramref name="index"/> at (<paramref name="x"/>, <paramref name="z"/>) on the ground plane.</summary>
    public void Add(int index, float x, float z) => _bucketOf[index] = Hash(CellOf(x), CellOf(z));

    /// <summary>Sorts the agents put in into their buckets; call once after the last <see cref="Add"/>.</summary>
    public void Build()
    {
        if (_stamp > int.MaxValue / 2)
        {
            // Long before the mark wraps round to a value a bucket still holds.
            Array.Clear(_bucketStamp);
            _stamp = 0;
        }
        Array.Clear(_start);
        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_bucketOf[i] >= 0)
            {
                _start[_bucketOf[i]]++;
                total++;
            }
        }
        for (int b = 1; b < _buckets; b++)
        {
            _start[b] += _start[b - 1];
        }
        _start[_buckets] = total;
        // Filled from the back, so that each bucket ends up in ascending order of index and _start[b] its first.
        for (int i = _count - 1; i >= 0; i--)
        {
            int bucket = _bucketOf[i];
            if (bucket >= 0)
            {
                _items[--_start[bucket]] = i;
            }
        }
    }

    /// <summary>The agent in each slot, bucket by bucket (valid after <see cref="Build"/>).</summary>
    public ReadOnlySpan<int> Slots => new(_items, 0, _start[_buckets]);

    /// <summary>
    /// The slots of every agent in the grid (the one asking too, if it is in) that may lie less than
    /// <paramref name="reach"/> from (<paramref name="x"/>, <paramref name="z"/>) on the ground plane, as pairs of
    /// bounds: slots from the first of a pair up to (not including) the second. The span stays valid until the
    /// next call.
    /// </summary>
    public ReadOnlySpan<int> Near(float x, float z, float reach)
    {
        // A hair wider, so that rounding at the edge of the reach loses no one.
        reach += 1e-4f + reach * 1e-5f;
        int x0 = CellOf(x - reach);
        int x1 = CellOf(x + reach);
        int z0 = CellOf(z - reach);
        int z1 = CellOf(z + reach);
        if (!float.IsFinite(reach) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > _buckets)
        {
            // More cells than buckets: every agent is as near as that.
            _found[0] = 0;
            _found[1] = _start[_buckets];
            return new ReadOnlySpan<int>(_found, 0, 2);
        }
        int n = 0;
        // Two cells may share a bucket: each bucket is read once.
        _stamp++;
        for (int cx = x0; cx <= x1; cx++)
        {
            for (int cz = z0; cz <= z1; cz++)
            {
                int bucket = Hash(cx, cz);
                if (_bucketStamp[bucket] == _stamp || _start[bucket] == _start[bucket + 1])
                {
                    continue;
                }
                _bucketStamp[bucket] = _stamp;
                _found[n++] = _start[bucket];
                _found[n++] = _start[bucket + 1];
            }
        }
        return new ReadOnlySpan<int>(_found, 0, n);
    }

    private int CellOf(float coordinate)
    {
        float cell = MathF.Floor(coordinate * _inverseCell);
        // Far out (or not a number) all goes to the edge cells: still found, only less quickly.
        if (!(cell > -CellLimit))
        {
            cell = -CellLimit;
        }
        else if (cell > CellLimit)
        {
            cell = CellLimit;
        }
        return (int)cell;
    }

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (_buckets - 1);
}
