using System.Numerics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// A baked navigation surface: walkable cells on a grid of columns (a column may hold several, one above the
/// other), the links between neighbouring cells, and the cells grouped into rectangles joined by portals
/// for the path search.
/// </summary>
internal sealed partial class NavMeshData
{
    internal static readonly int[] Dx = { 1, 0, -1, 0 };
    internal static readonly int[] Dz = { 0, 1, 0, -1 };

    public float OriginX;
    public float OriginZ;
    public float CellSize;
    public int Width;
    public int Depth;

    // Cells of column c are ColumnStart[c] .. ColumnStart[c + 1] - 1.
    public int[] ColumnStart = Array.Empty<int>();
    public float[] CellY = Array.Empty<float>();
    public byte[] CellArea = Array.Empty<byte>();
    public int[] CellColumn = Array.Empty<int>();

    // Four links a cell: the neighbour cell in +x, +z, -x, -z, or -1.
    public int[] Links = Array.Empty<int>();
    public int[] CellRect = Array.Empty<int>();
    public NavRect[] Rects = Array.Empty<NavRect>();
    public NavPortal[] Portals = Array.Empty<NavPortal>();

    public int CellCount => CellY.Length;

    public static bool InMask(NavArea area, NavAreaMask mask) =>
        area != NavArea.NotWalkable && ((int)mask & (1 << (int)area)) != 0;

    public bool Usable(int cell, NavAreaMask mask) => cell >= 0 && CellRect[cell] >= 0 && InMask((NavArea)CellArea[cell], mask);

    public int ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth)
        {
            return -1;
        }
        return cz * Width + cx;
    }

    public float CellCenterX(int cell) => OriginX + (CellColumn[cell] % Width + 0.5f) * CellSize;

    public float CellCenterZ(int cell) => OriginZ + (CellColumn[cell] / Width + 0.5f) * CellSize;

    /// <summary>The usable cell of the column under (x, z) nearest in height to y, or -1.</summary>
    public int CellInColumn(int column, float y, NavAreaMask mask)
    {
        int best = -1;
        float bestDy = float.PositiveInfinity;
        for (int c = ColumnStart[column]; c < ColumnStart[column + 1]; c++)
        {
            if (!Usable(c, mask))
            {
                continue;
            }
            // A floor a little above counts as near as one below: the point may sit on a slope's lower side.
            float dy = MathF.Abs(CellY[c] - y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = c;
            }
        }
        return best;
    }

    /// <summary>
    /// The cell nearest to a point within <paramref name="maxDistance"/> (searched ring by ring around its
    /// column), with the nearest point on that cell; -1 when there is none.
    /// </summary>
    public int FindNearest(Vector3 p, float maxDistance, NavAreaMask mask, out Vector3 nearest)
    {
        nearest = p;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || CellCount == 0)
        {
            return -1;
        }
        int pcx = (int)MathF.Floor((p.X - OriginX) / CellSize);
        int pcz = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        int rings = (int)MathF.Ceiling(System.Math.Clamp(maxDistance, 0f, 1e5f) / CellSize) + 1;
        int best = -1;
        float bestD = maxDistance * maxDistance;
        for (int ring = 0; ring <= rings; ring++)
        {
            // Once a ring's nearest edge is farther than the best so far, no later ring does better.
            float ringGap = (ring - 1) * CellSize;
            if (best >= 0 && ring > 0 && ringGap * ringGap > bestD)
            {
                break;
            }
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int cx = pcx + dx;
                    int cz = pcz + dz;
                    if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth)
                    {
                        if (ring == 0)
                        {
                            break;
                        }
                        continue;
                    }
                    int column = cz * Width + cx;
                    for (int c = ColumnStart[column]; c < ColumnStart[column + 1]; c++)
                    {
                        if (!Usable(c, mask))
                        {
                            continue;
                        }
                        var q = ClampToCell(c, p);
                        float d = Vector3.DistanceSquared(p, q);
                        if (d <= bestD)
                        {
                            bestD = d;
                            best = c;
                            nearest = q;
                        }
                    }
                    if (ring == 0)
                    {
                        break;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>The point of a cell's square nearest to p (x, z), on the surface.</summary>
    public Vector3 ClampToCell(int cell, Vector3 p)
    {
        int column = CellColumn[cell];
        float x0 = OriginX + column % Width * CellSize;
        float z0 = OriginZ + column / Width * CellSize;
        const float inset = 1e-3f;
        float x = System.Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset);
        float z = System.Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset);
        return new Vector3(x, HeightAt(cell, x, z), z);
    }

    /// <summary>The surface height at (x, z) inside a cell, blended toward its linked neighbours of the same area (a water surface stays level at its bank).</summary>
    public float HeightAt(int cell, float x, float z)
    {
        float y = CellY[cell];
        float fx = (x - CellCenterX(cell)) / CellSize;
        float fz = (z - CellCenterZ(cell)) / CellSize;
        int nx = Links[cell * 4 + (fx >= 0f ? 0 : 2)];
        int nz = Links[cell * 4 + (fz >= 0f ? 1 : 3)];
        float h = y;
        if (nx >= 0 && CellArea[nx] == CellArea[cell])
        {
            h += MathF.Abs(fx) * (CellY[nx] - y);
        }
        if (nz >= 0 && CellArea[nz] == CellArea[cell])
        {
            h += MathF.Abs(fz) * (CellY[nz] - y);
        }
        return h;
    }
}
