using System.Numerics;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Bakes a navigation surface from colliders: solid spans per column, walkable cells on the tops that are
/// flat enough and have head room, links between neighbours within a step, cells near walls and drops taken
/// away by the agent's radius, and the rest grouped into rectangles joined by portals.
/// </summary>
internal static partial class NavMeshBuilder
{
    /// <summary>The most columns a bake makes; a larger region gets coarser cells.</summary>
    public const int MaxColumns = 4_000_000;

    // The longest side of a rectangle in cells: long ones make the search's distances rough.
    private const int MaxRectSide = 64;

    // The warning of a region too large goes to the log of the baking surface's engine (null: where Log writes).
    public static NavMeshData Build(NavBuildSettings s, IReadOnlyList<(Collider Collider, NavArea Area)> colliders, Core.LogRecord? log)
    {
        float cell = MathF.Max(s.CellSize, 0.05f);
        float sizeX = MathF.Max(s.Max.X - s.Min.X, cell);
        float sizeZ = MathF.Max(s.Max.Z - s.Min.Z, cell);
        if (sizeX / cell * (sizeZ / cell) > MaxColumns)
        {
            cell = MathF.Sqrt(sizeX * sizeZ / MaxColumns) * 1.001f;
            Core.Log.WriteTo(log, Core.LogLevel.Warning, $"NavSurface--> Bake: the region of {sizeX} x {sizeZ} m is too large for the cell size; cells of {cell} m are used");
        }
        int width = System.Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
        int depth = System.Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        var grid = new NavSpanGrid(width, depth);
        var sampler = new NavColliderSampler(grid, s.Min.X, s.Min.Z, cell, s.MaxSlope);
        foreach (var (collider, area) in colliders)
        {
            sampler.Add(collider, area);
        }
        var data = new NavMeshData
        {
            OriginX = s.Min.X,
            OriginZ = s.Min.Z,
            CellSize = cell,
            Width = width,
            Depth = depth,
        };
        var ceilings = BuildCells(grid, data, MathF.Max(s.AgentHeight, 0f));
        BuildLinks(data, ceilings, MathF.Max(s.StepHeight, 0f), MathF.Max(s.AgentHeight, 0f));
        Erode(data, MathF.Max(s.AgentRadius, 0f));
        BuildRects(data);
        BuildPortals(data);
        return data;
    }

    private static float[] BuildCells(NavSpanGrid grid, NavMeshData data, float agentHeight)
    {
        int columns = grid.Width * grid.Depth;
        var start = new int[columns + 1];
        var y = new List<float>();
        var ceiling = new List<float>();
        var area = new List<byte>();
        var column = new List<int>();
        var spans = new List<int>();
        for (int c = 0; c < columns; c++)
        {
            start[c] = y.Count;
            spans.Clear();
            for (int s = grid.Head(c); s >= 0; s = grid.Next(s))
            {
                spans.Add(s);
            }
            // Ground under water is no floor for anyone: nothing below the highest water surface counts.
            int lowest = 0;
            for (int i = spans.Count - 1; i >= 0; i--)
            {
                if (grid.Area(spans[i]) == (byte)NavArea.Water)
                {
                    lowest = i;
                    break;
                }
            }
            for (int i = lowest; i < spans.Count; i++)
            {
                int s = spans[i];
                float top = grid.Hi(s);
                float above = i + 1 < spans.Count ? grid.Lo(spans[i + 1]) : float.PositiveInfinity;
                if (!grid.Walkable(s) || grid.Area(s) == (byte)NavArea.NotWalkable || above - top < agentHeight)
                {
                    continue;
                }
                y.Add(top);
                ceiling.Add(above);
                area.Add(grid.Area(s));
                column.Add(c);
            }
        }
        start[columns] = y.Count;
        data.ColumnStart = start;
        data.CellY = y.ToArray();
        data.CellArea = area.ToArray();
        data.CellColumn = column.ToArray();
        return ceiling.ToArray();
    }

    private static void BuildLinks(NavMeshData data, float[] ceilings, float step, float agentHeight)
    {
        int n = data.CellCount;
        var links = new int[n * 4];
        for (int c = 0; c < n; c++)
        {
            int col = data.CellColumn[c];
            int cx = col % data.Width;
            int cz = col / data.Width;
            for (int d = 0; d < 4; d++)
            {
                links[c * 4 + d] = -1;
                int nx = cx + NavMeshData.Dx[d];
                int nz = cz + NavMeshData.Dz[d];
                if (nx < 0 || nz < 0 || nx >= data.Width || nz >= data.Depth)
                {
                    continue;
                }
                int ncol = nz * data.Width + nx;
                float bestDy = float.PositiveInfinity;
                for (int o = data.ColumnStart[ncol]; o < data.ColumnStart[ncol + 1]; o++)
                {
                    float dy = MathF.Abs(data.CellY[o] - data.CellY[c]);
                    float gap = MathF.Min(ceilings[c], ceilings[o]) - MathF.Max(data.CellY[c], data.CellY[o]);
                    if (dy <= step && gap >= agentHeight && dy < bestDy)
                    {
                        bestDy = dy;
                        links[c * 4 + d] = o;
                    }
                }
            }
        }
        data.Links = links;
        data.CellRect = new int[n];
    }

    // Distances to the nearest edge of the walkable region, in steps of 2 along a side and 3 across a corner.
    private static void Erode(NavMeshData data, float radius)
    {
        int n = data.CellCount;
        int threshold = (int)MathF.Ceiling(2f * radius / data.CellSize - 1e-4f);
        if (threshold <= 0)
        {
            return;
        }
        var links = data.Links;
        var dist = new int[n];
        for (int c = 0; c < n; c++)
        {
            bool edge = links[c * 4] < 0 || links[c * 4 + 1] < 0 || links[c * 4 + 2] < 0 || links[c * 4 + 3] < 0;
            dist[c] = edge ? 0 : int.MaxValue / 2;
        }
        // Cells are stored column by column, and columns row by row: index order is a forward sweep.
        for (int c = 0; c < n; c++)
        {
            Relax(dist, links, c, 2, 3, 3, 0);
        }
        for (int c = n - 1; c >= 0; c--)
        {
            Relax(dist, links, c, 0, 1, 1, 2);
        }
        for (int c = 0; c < n; c++)
        {
            if (dist[c] < threshold)
            {
                data.CellArea[c] = (byte)NavArea.NotWalkable;
            }
        }
        for (int c = 0; c < n; c++)
        {
            for (int d = 0; d < 4; d++)
            {
                int o = links[c * 4 + d];
                if (o >= 0 && (data.CellArea[o] == (byte)NavArea.NotWalkable || data.CellArea[c] == (byte)NavArea.NotWalkable))
                {
                    links[c * 4 + d] = -1;
                }
            }
        }
    }

    // Takes the distance through the neighbour along dirA (and on from it along dirAA, across a corner), then
    // through the neighbour along dirB (and on from it along dirBB).
    private static void Relax(int[] dist, int[] links, int c, int dirA, int dirAA, int dirB, int dirBB)
    {
        int a = links[c * 4 + dirA];
        if (a >= 0)
        {
            dist[c] = System.Math.Min(dist[c], dist[a] + 2);
            int aa = links[a * 4 + dirAA];
            if (aa >= 0)
            {
                dist[c] = System.Math.Min(dist[c], dist[aa] + 3);
            }
        }
        int b = links[c * 4 + dirB];
        if (b >= 0)
        {
            dist[c] = System.Math.Min(dist[c], dist[b] + 2);
            int bb = links[b * 4 + dirBB];
            if (bb >= 0)
            {
                dist[c] = System.Math.Min(dist[c], dist[bb] + 3);
            }
        }
    }
}
