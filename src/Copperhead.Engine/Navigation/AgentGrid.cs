using System.Numerics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// The agents of one frame in square cells over the ground plane, hashed into buckets, so that the agents
/// near one are found without looking at all of them. Agents are known by their index in the navigation
/// system's list; an agent that moves is moved to its new bucket at once, so the grid stays true while the
/// agents are pushed apart. The arrays only grow: a steady frame allocates nothing.
/// </summary>
internal sealed class AgentGrid
{
    // Cell coordinates stay well inside int, so that a block of cells round a point never overflows.
    private const float CellLimit = 1 << 28;

    private int[] _head = new int[64];
    private int[] _bucketStamp = new int[64];
    private int _stamp;
    private int[] _next = new int[16];
    private int[] _prev = new int[16];
    private int[] _bucketOf = new int[16];
    private int[] _found = new int[16];
    private int _mask = 63;
    private int _count;
    private float _inverseCell = 1f;

    /// <summary>Empties the grid for <paramref name="agentCount"/> agents in cells of <paramref name="cellSize"/> metres.</summary>
    public void Begin(int agentCount, float cellSize)
    {
        _inverseCell = 1f / cellSize;
        _count = agentCount;
        // About two buckets an agent keeps the lists short whatever the spread.
        int buckets = _head.Length;
        while (buckets < agentCount * 2)
        {
            buckets *= 2;
        }
        if (buckets != _head.Length)
        {
            _head = new int[buckets];
            _bucketStamp = new int[buckets];
            _stamp = 0;
        }
        _mask = buckets - 1;
        Array.Fill(_head, -1);
        if (_next.Length < agentCount)
        {
            int size = System.Math.Max(agentCount, _next.Length * 2);
            _next = new int[size];
            _prev = new int[size];
            _bucketOf = new int[size];
            _found = new int[size];
        }
        Array.Fill(_bucketOf, -1, 0, agentCount);
    }

    /// <summary>Puts agent <paramref name="index"/> at <paramref name="position"/>.</summary>
    public void Add(int index, Vector3 position) => Link(index, BucketOf(position));

    /// <summary>Moves agent <paramref name="index"/> (already in the grid) to <paramref name="position"/>.</summary>
    public void Move(int index, Vector3 position)
    {
        int bucket = BucketOf(position);
        if (bucket == _bucketOf[index])
        {
            return;
        }
        Unlink(index);
        Link(index, bucket);
    }

    /// <summary>
    /// Every agent in the grid from index <paramref name="from"/> on that may lie less than
    /// <paramref name="reach"/> from <paramref name="at"/> on the ground plane, in ascending order of index.
    /// The span stays valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Near(Vector3 at, float reach, int from)
    {
        // A hair wider, so that rounding at the edge of the reach loses no one.
        reach += 1e-4f + reach * 1e-5f;
        int x0 = CellOf(at.X - reach);
        int x1 = CellOf(at.X + reach);
        int z0 = CellOf(at.Z - reach);
        int z1 = CellOf(at.Z + reach);
        int n = 0;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _head.Length)
        {
            // More cells than buckets: every agent is as near as that.
            for (int i = from; i < _count; i++)
            {
                if (_bucketOf[i] >= 0)
                {
                    _found[n++] = i;
                }
            }
            return new ReadOnlySpan<int>(_found, 0, n);
        }
        // Two cells may share a bucket: each bucket is read once.
        _stamp++;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int bucket = Hash(x, z);
                if (_bucketStamp[bucket] == _stamp)
                {
                    continue;
                }
                _bucketStamp[bucket] = _stamp;
                for (int i = _head[bucket]; i >= 0; i = _next[i])
                {
                    if (i >= from)
                    {
                        _found[n++] = i;
                    }
                }
            }
        }
        Array.Sort(_found, 0, n);
        return new ReadOnlySpan<int>(_found, 0, n);
    }

    private void Link(int index, int bucket)
    {
        int first = _head[bucket];
        _next[index] = first;
        _prev[index] = -1;
        if (first >= 0)
        {
            _prev[first] = index;
        }
        _head[bucket] = index;
        _bucketOf[index] = bucket;
    }

    private void Unlink(int index)
    {
        int prev = _prev[index];
        int next = _next[index];
        if (prev >= 0)
        {
            _next[prev] = next;
        }
        else
        {
            _head[_bucketOf[index]] = next;
        }
        if (next >= 0)
        {
            _prev[next] = prev;
        }
        _bucketOf[index] = -1;
    }

    private int BucketOf(Vector3 position) => Hash(CellOf(position.X), CellOf(position.Z));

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

    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _mask;
}
