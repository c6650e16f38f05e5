using System.Numerics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Pushes overlapping agents apart. Every agent first chooses, from where all stand as the frame's
/// separation begins, its neighbours: the agents near enough to touch it once the crowd is pushed about (less
/// than the two radii and the widest radius apart), the nearest of them if there are more than a set number
/// (the lower index first at one distance). A pair is kept when either of the two chose the other. The pairs
/// are then worked through in passes, in the order of the agents (and of the neighbours' indices), each
/// push taken at once on the ground plane; at the end every agent that was pushed moves along the surface by
/// the sum of its pushes, once. The order stays the same from frame to frame as the crowd shifts, so a
/// pressed crowd settles instead of shaking; and in a dense crowd each agent costs about what it costs in a
/// thin one: the work grows with the count, not with count times density. Works on copies of the agents kept
/// in arrays that only grow: a steady frame allocates nothing.
/// </summary>
internal sealed class AgentSeparation
{
    private readonly AgentGrid _grid = new();
    private readonly List<NavMeshData> _surfaces = new();
    private AgentCopy[] _copies = new AgentCopy[16];
    private AgentCopy[] _bySlot = new AgentCopy[16];
    private float[] _x = new float[16];
    private float[] _z = new float[16];
    private float[] _radius = new float[16];
    private int[] _chosen = new int[16 * 8];
    private int[] _chosenCount = new int[16];
    private int[] _nearIndex = new int[64];
    private float[] _nearDistance = new float[64];
    private int[] _pairs = new int[64];
    private int _pairCount;
    private int _limit = 8;

    /// <summary>
    /// Pushes <paramref name="agents"/> apart in <paramref name="passes"/> passes over the pairs, each agent
    /// choosing at most <paramref name="limit"/> neighbours.
    /// </summary>
    public void Run(List<NavAgent> agents, int limit, int passes)
    {
        int count = agents.Count;
        Reserve(count, limit);
        float widest = Snapshot(agents);
        // Agents without a radius never overlap.
        if (widest > 0f)
        {
            FindPairs(count, widest);
            for (int pass = 0; pass < passes; pass++)
            {
                PushPairs();
            }
            Apply(agents);
        }
        _surfaces.Clear();
    }

    /// <summary>Agent <paramref name="index"/>'s neighbours of the last run, in ascending order of index.</summary>
    internal ReadOnlySpan<int> NeighboursOf(int index) => new(_chosen, index * _limit, _chosenCount[index]);

    private void Reserve(int count, int limit)
    {
        if (_x.Length < count)
        {
            int size = System.Math.Max(count, _x.Length * 2);
            _copies = new AgentCopy[size];
            _bySlot = new AgentCopy[size];
            _x = new float[size];
            _z = new float[size];
            _radius = new float[size];
            _chosenCount = new int[size];
        }
        if (_chosen.Length < _x.Length * limit)
        {
            _chosen = new int[_x.Length * limit];
        }
        if (_pairs.Length < 2 * _x.Length * limit)
        {
            _pairs = new int[2 * _x.Length * limit];
        }
        if (_nearIndex.Length < count)
        {
            _nearIndex = new int[_x.Length];
            _nearDistance = new float[_x.Length];
        }
        _limit = limit;
    }

    // Copies what the agents on a surface are and where they stand; the others are left out. Gives the widest
    // radius (taken as a size) of those in: no two agents farther apart than two of it touch.
    private float Snapshot(List<NavAgent> agents)
    {
        float widest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            _chosenCount[i] = 0;
            if (!a.IsOnNavMesh)
            {
                _copies[i] = new AgentCopy { Index = i, Surface = -1 };
                continue;
            }
            var at = a.AgentPosition;
            _copies[i] = new AgentCopy
            {
                Index = i,
                Surface = SurfaceIndex(a.ActiveData!),
                X = at.X,
                Y = at.Y,
                Z = at.Z,
                Radius = a.Radius,
                Height = a.Height,
            };
            _x[i] = at.X;
            _z[i] = at.Z;
            _radius[i] = a.Radius;
            widest = MathF.Max(widest, MathF.Abs(a.Radius));
        }
        return widest;
    }

    // Agents push only agents on the same surface; there are seldom more than one or two.
    private int SurfaceIndex(NavMeshData data)
    {
        for (int s = 0; s < _surfaces.Count; s++)
        {
            if (ReferenceEquals(_surfaces[s], data))
            {
                return s;
            }
        }
        _surfaces.Add(data);
        return _surfaces.Count - 1;
    }

    // Every agent's neighbours through a grid of where they stand, then the pairs in the order they are pushed.
    private void FindPairs(int count, float widest)
    {
        // Cells as wide as the farthest two neighbours can be; an agent far too wide for any grid finds every
        // other as a candidate (the grid's fallback).
        _grid.Begin(count, float.IsFinite(widest) ? 3f * widest : 1f);
        for (int i = 0; i < count; i++)
        {
            if (_copies[i].Surface >= 0)
            {
                _grid.Add(i, _copies[i].X, _copies[i].Z);
            }
        }
        _grid.Build();
        var slots = _grid.Slots;
        for (int k = 0; k < slots.Length; k++)
        {
            _bySlot[k] = _copies[slots[k]];
        }
        for (int i = 0; i < count; i++)
        {
            Choose(i, widest);
        }
        _pairCount = 0;
        for (int i = 0; i < count; i++)
        {
            var chosen = NeighboursOf(i);
            for (int m = 0; m < chosen.Length; m++)
            {
                int j = chosen[m];
                // A pair both chose is kept once, at the turn of the first of the two.
                if (j > i || !NeighboursOf(j).Contains(i))
                {
                    _pairs[2 * _pairCount] = System.Math.Min(i, j);
                    _pairs[2 * _pairCount + 1] = System.Math.Max(i, j);
                    _pairCount++;
                }
            }
        }
    }

    // Agent i's neighbours: every agent near enough, or the nearest of them, in ascending order of index.
    private void Choose(int i, float widest)
    {
        ref readonly var me = ref _copies[i];
        _chosenCount[i] = 0;
        if (me.Surface < 0)
        {
            return;
        }
        int found = 0;
        float x = me.X;
        float y = me.Y;
        float z = me.Z;
        float radius = me.Radius;
        float height = me.Height;
        int surface = me.Surface;
        var near = _grid.Near(x, z, MathF.Abs(radius) + 2f * widest);
        var bySlot = _bySlot;
        var nearIndex = _nearIndex;
        var nearDistance = _nearDistance;
        for (int r = 0; r < near.Length; r += 2)
        {
            int end = near[r + 1];
            for (int slot = near[r]; slot < end; slot++)
            {
                ref readonly var other = ref bySlot[slot];
                float dx = other.X - x;
                float dz = other.Z - z;
                float reach = MathF.Abs(radius + other.Radius) + widest;
                float dSq = dx * dx + dz * dz;
                // Without branches: in a crowd whether a candidate is near enough is a toss-up, and a missed
                // guess costs more than the sum.
                bool keep = (dSq < reach * reach) & (other.Index != i) & (other.Surface == surface)
                    & (MathF.Abs(y - other.Y) <= MathF.Max(height, other.Height));
                nearIndex[found] = other.Index;
                nearDistance[found] = dSq;
                found += keep ? 1 : 0;
            }
        }
        if (found > _limit)
        {
            KeepNearest(found);
            found = _limit;
        }
        var chosen = new Span<int>(_chosen, i * _limit, found);
        _nearIndex.AsSpan(0, found).CopyTo(chosen);
        chosen.Sort();
        _chosenCount[i] = found;
    }

    // Moves the nearest _limit of the found agents to the front (the lower index first at one distance).
    private void KeepNearest(int found)
    {
        for (int m = 0; m < _limit; m++)
        {
            int best = m;
            for (int k = m + 1; k < found; k++)
            {
                if (_nearDistance[k] < _nearDistance[best] || (_nearDistance[k] == _nearDistance[best] && _nearIndex[k] < _nearIndex[best]))
                {
                    best = k;
                }
            }
            (_nearIndex[m], _nearIndex[best]) = (_nearIndex[best], _nearIndex[m]);
            (_nearDistance[m], _nearDistance[best]) = (_nearDistance[best], _nearDistance[m]);
        }
    }

    private void PushPairs()
    {
        for (int p = 0; p < _pairCount; p++)
        {
            PushApart(_pairs[2 * p], _pairs[2 * p + 1]);
        }
    }

    // A pair that overlaps moves apart by half the overlap each; a and b in the order of the agents.
    private void PushApart(int a, int b)
    {
        float dx = _x[b] - _x[a];
        float dz = _z[b] - _z[a];
        float minD = _radius[a] + _radius[b];
        float dSq = dx * dx + dz * dz;
        if (dSq >= minD * minD)
        {
            return;
        }
        float d = MathF.Sqrt(dSq);
        float nx;
        float nz;
        if (d < 1e-4f)
        {
            // Agents on one spot part along a direction fixed by their order.
            float angle = (a * 7 + b * 13) * 0.618f * MathF.Tau;
            nx = MathF.Cos(angle);
            nz = MathF.Sin(angle);
        }
        else
        {
            nx = dx / d;
            nz = dz / d;
        }
        float half = (minD - d) * 0.5f;
        _x[a] -= nx * half;
        _z[a] -= nz * half;
        _x[b] += nx * half;
        _z[b] += nz * half;
    }

    // Every pushed agent moves along the surface by the sum of its pushes.
    private void Apply(List<NavAgent> agents)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            ref readonly var start = ref _copies[i];
            if (start.Surface < 0 || (_x[i] == start.X && _z[i] == start.Z))
            {
                continue;
            }
            agents[i].Nudge(new Vector3(_x[i] - start.X, 0f, _z[i] - start.Z));
        }
    }

    // What one agent is and where it stands as the separation begins; Surface -1: not on a surface.
    private struct AgentCopy
    {
        public int Index;
        public int Surface;
        public float X;
        public float Y;
        public float Z;
        public float Radius;
        public float Height;
    }
}
