using System.Numerics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// A path as corner points from the start to the end, pulled straight through open ground. The buffer is
/// reused by every search that fills it, so keeping one path per agent allocates nothing once it has grown.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[64];

    /// <summary>How many corners the path has (start and end included).</summary>
    public int Count { get; private set; }

    /// <summary>Whether the path reaches its goal.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corner at <paramref name="index"/>.</summary>
    public Vector3 this[int index] => index >= 0 && index < Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The corners in order (a view of the reused buffer: read it before the next search).</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, Count);

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }
            return sum;
        }
    }

    /// <summary>Empties the path.</summary>
    public void Clear()
    {
        Count = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }
        _corners[Count++] = corner;
    }

    internal void SetCorner(int index, Vector3 corner) => _corners[index] = corner;

    internal void Truncate(int count) => Count = System.Math.Clamp(count, 0, Count);
}
