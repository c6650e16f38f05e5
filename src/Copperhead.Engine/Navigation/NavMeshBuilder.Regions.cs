/*
 * Groups the walkable cells into rectangles and then records where each rectangle's border can be
 * crossed into another. BuildRects writes a rectangle number for each cell into CellRect, and
 * BuildPortals has to run after it, because AddSidePortals tells neighbours apart by those
 * numbers. Both read the cell links and areas, so these must be final by then. Portals are
 * one-way: a rectangle owns those leading out of it, as one contiguous range of the shared portal
 * array.
 */
using System.Numerics;

namespace Copperhead.Engine.Navigation;

internal static partial class NavMeshBuilder
{
    // Greedy rectangles: from each free cell, as far along +x as the cells are linked, then row by row along
    // +z while the whole next row is linked to this one and along itself.
    private static void BuildRects(NavMeshData data)
    {
        int n = data.CellCount;
        var cellRect = data.CellRect;
        // Cells that are not walkable keep -1, and FindPath gives up on a start cell marked so.
        Array.Fill(cellRect, -1);
        var links = data.Links;
        var area = data.CellArea;
        var rects = new List<NavRect>();
        var row = new int[MaxRectSide];
        var next = new int[MaxRectSide];
        for (int c = 0; c < n; c++)
        {
            if (area[c] == (byte)NavArea.NotWalkable || cellRect[c] >= 0)
            {
                continue;
            }
            int id = rects.Count;
            byte kind = area[c];
            int w = 0;
            // Claiming each cell at once keeps the walk from taking it twice. The start cell
            // passes these tests, so w is at least 1.
            for (int cur = c; cur >= 0 && w < MaxRectSide && cellRect[cur] < 0 && area[cur] == kind; cur = links[cur * 4])
            {
                row[w++] = cur;
                cellRect[cur] = id;
            }
            int h = 1;
            // NextRow only tests; cells are claimed once the whole row fits, so a refused row
            // stays free for a later rectangle.
            while (h < MaxRectSide && NextRow(links, cellRect, area, kind, row, next, w))
            {
                for (int i = 0; i < w; i++)
                {
                    cellRect[next[i]] = id;
                    row[i] = next[i];
                }
                h++;
            }
            // Cells are numbered row by row and growth goes toward +x and +z, so c is the corner
            // with the lowest x and z. X1 and Z1 are inclusive: X0 = 10 with w = 3 gives X1 = 12.
            int column = data.CellColumn[c];
            int x0 = column % data.Width;
            int z0 = column / data.Width;
            rects.Add(new NavRect { X0 = x0, Z0 = z0, X1 = x0 + w - 1, Z1 = z0 + h - 1, Area = (NavArea)kind });
        }
        data.Rects = rects.ToArray();
    }

    private static bool NextRow(int[] links, int[] cellRect, byte[] area, byte kind, int[] row, int[] next, int w)
    {
        for (int i = 0; i < w; i++)
        {
            int up = links[row[i] * 4 + 1];
            // The last test needs the new cells linked to each other along +x, not just to the row
            // before, since floors can overlap in a column. On failure next is left partly filled,
            // and the caller does not read it.
            if (up < 0 || cellRect[up] >= 0 || area[up] != kind || (i > 0 && links[next[i - 1] * 4] != up))
            {
                return false;
            }
            next[i] = up;
        }
        return true;
    }

    private static void BuildPortals(NavMeshData data)
    {
        var portals = new List<NavPortal>();
        var rects = data.Rects;
        for (int r = 0; r < rects.Length; r++)
        {
            // Taken by reference, so the portal range lands in the array rather than in a copy.
            ref var rect = ref rects[r];
            rect.FirstPortal = portals.Count;
            for (int side = 0; side < 4; side++)
            {
                AddSidePortals(data, r, side, portals);
            }
            rect.PortalCount = portals.Count - rect.FirstPortal;
        }
        data.Portals = portals.ToArray();
    }

    private static void AddSidePortals(NavMeshData data, int r, int side, List<NavPortal> portals)
    {
        var rect = data.Rects[r];
        bool alongZ = side == 0 || side == 2;
        int from = alongZ ? rect.Z0 : rect.X0;
        int to = alongZ ? rect.Z1 : rect.X1;
        int fixedCell = side switch { 0 => rect.X1, 2 => rect.X0, 1 => rect.Z1, _ => rect.Z0 };
        // The side's line: the far edge of the border cells for +x / +z, the near edge for -x / -z.
        float line = side switch
        {
            0 => data.OriginX + (rect.X1 + 1) * data.CellSize,
            2 => data.OriginX + rect.X0 * data.CellSize,
            1 => data.OriginZ + (rect.Z1 + 1) * data.CellSize,
            _ => data.OriginZ + rect.Z0 * data.CellSize,
        };
        int runTo = -1;
        int runStart = 0;
        float runStartY = 0f;
        float lastY = 0f;
        // One portal is made per run of border cells leading to the same rectangle. The extra pass
        // at to + 1 has other = -1 and closes the last run. With cells 2 to 5 leading to 7, 7, -1,
        // 9, the portals are 7 over 2 to 4 and 9 over 5 to 6, ends exclusive.
        for (int i = from; i <= to + 1; i++)
        {
            int other = -1;
            float y = 0f;
            if (i <= to)
            {
                int cell = alongZ ? CellOf(data, r, fixedCell, i) : CellOf(data, r, i, fixedCell);
                int across = cell >= 0 ? data.Links[cell * 4 + side] : -1;
                other = across >= 0 ? data.CellRect[across] : -1;
                y = across >= 0 ? (data.CellY[cell] + data.CellY[across]) * 0.5f : 0f;
            }
            if (other != runTo)
            {
                if (runTo >= 0)
                {
                    portals.Add(MakePortal(data, runTo, side, alongZ, line, runStart, i, runStartY, lastY));
                }
                runTo = other;
                runStart = i;
                runStartY = y;
            }
            lastY = y;
        }
    }

    /// <summary>
    /// A is the end with the lower coordinate and B the higher, whichever way the side faces;
    /// StringPull sorts them into left and right.
    /// </summary>
    private static NavPortal MakePortal(NavMeshData data, int to, int side, bool alongZ, float line, int start, int end, float y0, float y1)
    {
        float origin = alongZ ? data.OriginZ : data.OriginX;
        float a = origin + start * data.CellSize;
        float b = origin + end * data.CellSize;
        return new NavPortal
        {
            To = to,
            Side = side,
            A = alongZ ? new Vector3(line, y0, a) : new Vector3(a, y0, line),
            B = alongZ ? new Vector3(line, y1, b) : new Vector3(b, y1, line),
        };
    }

    /// <summary>
    /// Finds a rectangle's cell in one grid column, or -1. Several floors may share the column, but
    /// a rectangle has at most one cell there. The coordinates must lie inside the grid, as they
    /// index ColumnStart unchecked.
    /// </summary>
    internal static int CellOf(NavMeshData data, int rect, int cx, int cz)
    {
        int column = cz * data.Width + cx;
        for (int c = data.ColumnStart[column]; c < data.ColumnStart[column + 1]; c++)
        {
            if (data.CellRect[c] == rect)
            {
                return c;
            }
        }
        return -1;
    }
}
