using System.Numerics;

namespace Copperhead.Engine.Navigation;

internal sealed partial class NavMeshData
{
    /// <summary>
    /// Moves from a point on a cell toward <paramref name="to"/> through linked cells only: where the way is
    /// cut (a wall, a drop, an area outside the mask) the move slides along the edge or stops at it. Returns
    /// the point reached, on the surface.
    /// </summary>
    public Vector3 MoveAlongSurface(int cell, Vector3 from, Vector3 to, NavAreaMask mask, out int endCell)
    {
        if (TryWalk(cell, from, to, mask, out endCell, out var reached))
        {
            return reached;
        }
        // Blocked: keep the part of the move along the edge that stopped it.
        var slideX = new Vector3(to.X, from.Y, from.Z);
        var slideZ = new Vector3(from.X, from.Y, to.Z);
        bool xFirst = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Z - from.Z);
        if (TryWalk(cell, from, xFirst ? slideX : slideZ, mask, out endCell, out reached)
            || TryWalk(cell, from, xFirst ? slideZ : slideX, mask, out endCell, out reached))
        {
            return reached;
        }
        endCell = cell;
        return ClampToCell(cell, from);
    }

    /// <summary>Whether the straight way from <paramref name="from"/> to <paramref name="to"/> stays on usable, linked cells.</summary>
    public bool IsClear(Vector3 from, Vector3 to, NavAreaMask mask)
    {
        // Corners sit on cell edges: look for the cell just inside, on the way.
        var dir = to - from;
        float len = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        var inside = len > 1e-4f ? from + dir * (System.Math.Min(0.01f, len * 0.5f) / len) : from;
        int column = ColumnOf(inside.X, inside.Z, out _, out _);
        if (column < 0)
        {
            return false;
        }
        int cell = CellInColumn(column, inside.Y, mask);
        return cell >= 0 && MathF.Abs(CellY[cell] - inside.Y) < 1f && TryWalk(cell, inside, to, mask, out _, out _);
    }

    // Walks column by column along the segment; false when a step has no usable link.
    private bool TryWalk(int cell, Vector3 from, Vector3 to, NavAreaMask mask, out int endCell, out Vector3 reached)
    {
        endCell = cell;
        reached = from;
        int column = CellColumn[cell];
        int cx = column % Width;
        int cz = column / Width;
        int tx = (int)MathF.Floor((to.X - OriginX) / CellSize);
        int tz = (int)MathF.Floor((to.Z - OriginZ) / CellSize);
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        int guard = System.Math.Abs(tx - cx) + System.Math.Abs(tz - cz) + 2;
        while ((cx != tx || cz != tz) && guard-- > 0)
        {
            // Step across whichever cell edge the segment meets first.
            int dir;
            if (cx == tx)
            {
                dir = tz > cz ? 1 : 3;
            }
            else if (cz == tz)
            {
                dir = tx > cx ? 0 : 2;
            }
            else
            {
                float edgeX = OriginX + (dx > 0f ? cx + 1 : cx) * CellSize;
                float edgeZ = OriginZ + (dz > 0f ? cz + 1 : cz) * CellSize;
                float tX = MathF.Abs(dx) > 1e-9f ? (edgeX - from.X) / dx : float.PositiveInfinity;
                float tZ = MathF.Abs(dz) > 1e-9f ? (edgeZ - from.Z) / dz : float.PositiveInfinity;
                dir = tX <= tZ ? (dx > 0f ? 0 : 2) : (dz > 0f ? 1 : 3);
            }
            int next = Links[endCell * 4 + dir];
            if (!Usable(next, mask))
            {
                return false;
            }
            endCell = next;
            cx += Dx[dir];
            cz += Dz[dir];
        }
        if (cx != tx || cz != tz)
        {
            return false;
        }
        reached = new Vector3(to.X, HeightAt(endCell, to.X, to.Z), to.Z);
        return true;
    }
}
