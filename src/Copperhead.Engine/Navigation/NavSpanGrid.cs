namespace Copperhead.Engine.Navigation;

/// <summary>
/// Solid spans per column of the bake grid: each column keeps its spans sorted from the bottom up, and a new
/// span that overlaps others merges with them. The top of a span is what an agent would stand on.
/// </summary>
internal sealed class NavSpanGrid
{
    // Tops closer than this count as one surface when spans merge.
    private const float SameTop = 0.05f;

    private readonly int[] _head;
    private float[] _lo = new float[1024];
    private float[] _hi = new float[1024];
    private byte[] _area = new byte[1024];
    private bool[] _walkable = new bool[1024];
    private int[] _next = new int[1024];
    private int _count;

    public NavSpanGrid(int width, int depth)
    {
        Width = width;
        Depth = depth;
        _head = new int[width * depth];
        Array.Fill(_head, -1);
    }

    public int Width { get; }

    public int Depth { get; }

    public int Head(int column) => _head[column];

    public int Next(int span) => _next[span];

    public float Lo(int span) => _lo[span];

    public float Hi(int span) => _hi[span];

    public byte Area(int span) => _area[span];

    public bool Walkable(int span) => _walkable[span];

    /// <summary>Adds the solid span lo..hi to a column; <paramref name="walkable"/> says whether its top is flat enough.</summary>
    public void Add(int column, float lo, float hi, NavArea area, bool walkable)
    {
        if (!(hi >= lo) || !float.IsFinite(lo) || !float.IsFinite(hi))
        {
            return;
        }
        byte a = (byte)area;
        int prev = -1;
        int s = _head[column];
        while (s >= 0)
        {
            if (_lo[s] > hi + 1e-4f)
            {
                break;
            }
            if (_hi[s] < lo - 1e-4f)
            {
                prev = s;
                s = _next[s];
                continue;
            }
            // Overlap: the higher top wins; tops at one height keep the stronger area kind.
            if (_hi[s] > hi + SameTop)
            {
                a = _area[s];
                walkable = _walkable[s];
                hi = _hi[s];
            }
            else if (_hi[s] >= hi - SameTop)
            {
                if (_area[s] > a)
                {
                    a = _area[s];
                    walkable = _walkable[s];
                }
                else if (_area[s] == a)
                {
                    walkable |= _walkable[s];
                }
                hi = MathF.Max(hi, _hi[s]);
            }
            lo = MathF.Min(lo, _lo[s]);
            int after = _next[s];
            if (prev < 0)
            {
                _head[column] = after;
            }
            else
            {
                _next[prev] = after;
            }
            s = after;
        }
        int n = NewSpan(lo, hi, a, walkable);
        if (prev < 0)
        {
            _next[n] = _head[column];
            _head[column] = n;
        }
        else
        {
            _next[n] = _next[prev];
            _next[prev] = n;
        }
    }

    private int NewSpan(float lo, float hi, byte area, bool walkable)
    {
        if (_count == _lo.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _lo, size);
            Array.Resize(ref _hi, size);
            Array.Resize(ref _area, size);
            Array.Resize(ref _walkable, size);
            Array.Resize(ref _next, size);
        }
        int n = _count++;
        _lo[n] = lo;
        _hi[n] = hi;
        _area[n] = area;
        _walkable[n] = walkable;
        _next[n] = -1;
        return n;
    }
}
