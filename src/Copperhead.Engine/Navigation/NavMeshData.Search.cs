/*
 * Finds paths over the baked rectangles and turns them into a short list of corners. FindPath runs
 * Search, follows the parent links back from the rectangle reached to collect the portals crossed,
 * pulls a line tight through them with StringPull and drops needless corners with Shortcut. Search
 * keeps its open rectangles in a binary heap ordered by _f. The scratch arrays are shared by these
 * steps and belong to the instance, so one search must finish before the next begins on the same
 * data.
 */
using System.Numerics;

namespace Copperhead.Engine.Navigation;

internal sealed partial class NavMeshData
{
    // Search scratch, grown to the rectangle count once and reused: a search allocates nothing.
    private float[] _g = Array.Empty<float>();
    private float[] _f = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// Index of the portal through which a rectangle was entered; FindPath collects these into the
    /// chain.
    /// </summary>
    private int[] _via = Array.Empty<int>();
    /// <summary>
    /// Point where the best way so far enters the rectangle; the next leg's cost is measured from
    /// here.
    /// </summary>
    private Vector3[] _pos = Array.Empty<Vector3>();
    /// <summary>
    /// An entry of _seen or _closed counts only if it equals the current stamp, so raising _stamp
    /// forgets the last search without clearing the arrays.
    /// </summary>
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    /// <summary>
    /// Position of a rectangle in _heap, so that Search can find an open one without scanning. It
    /// means something only while the rectangle is in the heap.
    /// </summary>
    private int[] _heapIndex = Array.Empty<int>();
    private int _heapCount;
    private int _stamp;
    /// <summary>
    /// Portal indices of the path found, from the end back to the start.
    /// </summary>
    private int[] _chain = new int[64];

    // The heuristic leans toward the goal a little more than the distance left: far fewer rectangles are
    // opened on a large level, and the corners are pulled straight afterwards, so the path stays short.
    private const float GoalWeight = 1.5f;
    /// <summary>
    /// Ends of the portals as seen when walking the path. Slot 0 holds the start and the last used
    /// slot the end point, on both sides.
    /// </summary>
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];

    /// <summary>
    /// A* over the rectangles from a start cell to a goal cell, then the corners pulled tight through the
    /// portals crossed. Cells outside <paramref name="mask"/> are never entered; when the goal cannot be
    /// reached the path ends at the reachable point nearest to it.
    /// </summary>
    public void FindPath(int startCell, Vector3 start, int goalCell, Vector3 goal, NavAreaMask mask, NavPath path)
    {
        path.Clear();
        if (startCell < 0 || CellRect[startCell] < 0)
        {
            return;
        }
        int from = CellRect[startCell];
        // With no goal cell, or one in no rectangle, target is -1. No rectangle matches that, so
        // Search opens all it can reach and the path becomes partial.
        int target = goalCell >= 0 ? CellRect[goalCell] : -1;
        // A rectangle is convex and its cells are linked, so the straight line needs no search.
        if (from == target)
        {
            path.Add(start);
            path.Add(goal);
            path.Status = NavPathStatus.Complete;
            return;
        }
        EnsureScratch();
        int reached = Search(from, start, target, goal, mask, out int nearest);
        var status = reached >= 0 ? NavPathStatus.Complete : NavPathStatus.Partial;
        int end = reached >= 0 ? reached : nearest;
        var endPoint = reached >= 0 ? goal : NearestInRect(end, goal);
        int count = 0;
        // If nothing nearer than the start was found, end equals from, the chain stays empty and
        // the path only leads to a point within the start rectangle.
        for (int r = end; r != from; r = _parent[r])
        {
            if (count == _chain.Length)
            {
                Array.Resize(ref _chain, count * 2);
            }
            _chain[count++] = _via[r];
        }
        StringPull(start, endPoint, count, path);
        Shortcut(path, mask);
        path.Status = status;
    }

    private void EnsureScratch()
    {
        int n = Rects.Length;
        // Only a changed rectangle count calls for new arrays; what an earlier search left in them
        // is ruled out by the stamps.
        if (_g.Length == n)
        {
            return;
        }
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _via = new int[n];
        _pos = new Vector3[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapIndex = new int[n];
        // Matches the zeroed _seen and _closed: Search raises the stamp before using it, so 0
        // means not visited.
        _stamp = 0;
        // A path crosses each rectangle once at most: sized for the longest, no search grows them.
        _chain = new int[n + 1];
        _left = new Vector3[n + 3];
        _right = new Vector3[n + 3];
    }

    /// <summary>
    /// Returns target when it is taken from the heap, or -1 once the heap runs empty. In that case
    /// nearest names the rectangle closest to the goal among those found, or from if none was
    /// closer than the start point.
    /// </summary>
    private int Search(int from, Vector3 start, int target, Vector3 goal, NavAreaMask mask, out int nearest)
    {
        int stamp = ++_stamp;
        _heapCount = 0;
        _seen[from] = stamp;
        _g[from] = 0f;
        _pos[from] = start;
        _parent[from] = -1;
        _f[from] = GoalWeight * Vector3.Distance(start, goal);
        Push(from);
        nearest = from;
        float nearestH = Vector3.Distance(start, goal);
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == target)
            {
                return cur;
            }
            _closed[cur] = stamp;
            var rect = Rects[cur];
            var at = _pos[cur];
            for (int p = rect.FirstPortal; p < rect.FirstPortal + rect.PortalCount; p++)
            {
                ref readonly var portal = ref Portals[p];
                int next = portal.To;
                // Closed rectangles are not opened again, even if a cheaper way turns up later;
                // with the weighted heuristic the result need not be the shortest. The mask is
                // tested on the rectangle being entered, so the start rectangle is taken as given.
                if (_closed[next] == stamp || !InMask(Rects[next].Area, mask))
                {
                    continue;
                }
                var q = ClosestOnPortal(portal, at);
                float g = _g[cur] + Vector3.Distance(at, q);
                bool fresh = _seen[next] != stamp;
                if (!fresh && g >= _g[next])
                {
                    continue;
                }
                float h = Vector3.Distance(q, goal);
                _seen[next] = stamp;
                _g[next] = g;
                _pos[next] = q;
                _parent[next] = cur;
                _via[next] = p;
                // The key must be stored before Push or SiftUp, which read it from _f.
                _f[next] = g + GoalWeight * h;
                // A rectangle is pushed just the first time it is seen in a search, so a heap with
                // one slot per rectangle cannot overflow.
                if (fresh)
                {
                    Push(next);
                }
                else
                {
                    SiftUp(_heapIndex[next]);
                }
                float toGoal = RectDistance(next, goal);
                if (toGoal < nearestH)
                {
                    nearestH = toGoal;
                    nearest = next;
                }
            }
        }
        return -1;
    }

    /// <summary>
    /// Projects p onto the portal in the XZ plane and interpolates the height. For A = (4, 0, 2), B
    /// = (4, 1, 6) and p at z = 5, t = 3 * 4 / 16 = 0.75, giving (4, 0.75, 5). A portal of no
    /// length yields A.
    /// </summary>
    private static Vector3 ClosestOnPortal(in NavPortal portal, Vector3 p)
    {
        var ab = portal.B - portal.A;
        float lenSq = ab.X * ab.X + ab.Z * ab.Z;
        float t = lenSq > 0f ? ((p.X - portal.A.X) * ab.X + (p.Z - portal.A.Z) * ab.Z) / lenSq : 0f;
        return portal.A + ab * System.Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// Horizontal distance, 0 inside the rectangle. X1 and Z1 are inclusive cells, hence the + 1 to
    /// reach their far edges. A point 3 beyond in x and 4 beyond in z is 5 away.
    /// </summary>
    private float RectDistance(int r, Vector3 p)
    {
        var rect = Rects[r];
        float x0 = OriginX + rect.X0 * CellSize;
        float z0 = OriginZ + rect.Z0 * CellSize;
        float x1 = OriginX + (rect.X1 + 1) * CellSize;
        float z1 = OriginZ + (rect.Z1 + 1) * CellSize;
        float dx = MathF.Max(0f, MathF.Max(x0 - p.X, p.X - x1));
        float dz = MathF.Max(0f, MathF.Max(z0 - p.Z, p.Z - z1));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private Vector3 NearestInRect(int r, Vector3 p)
    {
        var rect = Rects[r];
        int cx = System.Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), rect.X0, rect.X1);
        int cz = System.Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), rect.Z0, rect.Z1);
        int cell = NavMeshBuilder.CellOf(this, r, cx, cz);
        // The fallback is the point where the search entered r, so r must have been reached by the
        // latest search.
        return cell >= 0 ? ClampToCell(cell, p) : _pos[r];
    }

    // The funnel: corners are added where the way through the portals bends around one of their ends.
    private void StringPull(Vector3 start, Vector3 end, int count, NavPath path)
    {
        int portals = count + 2;
        if (_left.Length < portals)
        {
            Array.Resize(ref _left, portals * 2);
            Array.Resize(ref _right, portals * 2);
        }
        _left[0] = start;
        _right[0] = start;
        // The chain runs from the end back to the start.
        for (int i = 0; i < count; i++)
        {
            ref readonly var portal = ref Portals[_chain[count - 1 - i]];
            // (rx, rz) points to the right of the crossing direction: for side 0, heading +x, it
            // is -z, so A, the end with the lower z, is the right one.
            float rx = Dz[portal.Side];
            float rz = -Dx[portal.Side];
            bool aIsRight = portal.A.X * rx + portal.A.Z * rz > portal.B.X * rx + portal.B.Z * rz;
            _right[i + 1] = aIsRight ? portal.A : portal.B;
            _left[i + 1] = aIsRight ? portal.B : portal.A;
        }
        _left[portals - 1] = end;
        _right[portals - 1] = end;

        path.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0;
        int leftIndex = 0;
        int rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            var l = _left[i];
            var r = _right[i];
            // Zero or less means r does not widen the funnel on the right.
            if (TriArea2(apex, right, r) <= 0f)
            {
                // The right edge tightens while r stays to the right of the left edge. An edge
                // still at the apex has no direction yet, so it takes the new point as it is.
                if (SameXz(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right edge has crossed the left one, so the way must bend around the
                    // left point. It becomes the new apex, and with i set back the scan resumes at
                    // the portal after it.
                    AddCorner(path, left);
                    apex = left;
                    apexIndex = leftIndex;
                    left = apex;
                    right = apex;
                    leftIndex = apexIndex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // The same for the left side, with the signs reversed.
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (SameXz(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    right = apex;
                    leftIndex = apexIndex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        // The end is added here because the loop adds only bends; AddCorner drops it if the last
        // corner already lies there.
        AddCorner(path, end);
    }

    // The rectangles crossed may bend the way where the ground is open (the search measures through their
    // portals): corners from which the one after next is in plain sight on the cells are dropped.
    private void Shortcut(NavPath path, NavAreaMask mask)
    {
        if (path.Count < 3)
        {
            return;
        }
        int kept = 1;
        var anchor = path[0];
        // Kept corners are written over the front of the same path. kept never passes k, so path[k
        // + 1] is still unchanged when read. With corners s, a, b, c, if s sees b then a goes, and
        // the next test is from s to c.
        for (int k = 1; k < path.Count - 1; k++)
        {
            if (IsClear(anchor, path[k + 1], mask))
            {
                continue;
            }
            anchor = path[k];
            path.SetCorner(kept++, anchor);
        }
        path.SetCorner(kept++, path[path.Count - 1]);
        path.Truncate(kept);
    }

    private static void AddCorner(NavPath path, Vector3 p)
    {
        // Points with the same XZ but different heights are both kept.
        if (path.Count > 0 && SameXz(path[path.Count - 1], p) && MathF.Abs(path[path.Count - 1].Y - p.Y) < 1e-3f)
        {
            return;
        }
        path.Add(p);
    }

    /// <summary>
    /// Twice the signed area of the triangle in XZ, heights ignored. It is positive when c lies to
    /// the right of the line from a to b: a = (0, 0), b = (0, 1), c = (1, 1) in x and z gives 1.
    /// </summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X;
        float az = b.Z - a.Z;
        float bx = c.X - a.X;
        float bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    private static bool SameXz(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-10f;
    }

    /// <summary>
    /// The node must not be in the heap already, and its _f must be set.
    /// </summary>
    private void Push(int node)
    {
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        SiftUp(_heapCount++);
    }

    /// <summary>
    /// Needs a heap that is not empty. The last entry fills the root and sinks to its place; the
    /// popped node's _heapIndex goes stale, which does no harm as Search closes that node at once.
    /// </summary>
    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    /// <summary>
    /// The node is held aside while larger parents move down, and is written once at the end. Each
    /// move also updates _heapIndex, or later lookups would hit the wrong entry.
    /// </summary>
    private void SiftUp(int i)
    {
        int node = _heap[i];
        float key = _f[node];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_f[_heap[parent]] <= key)
            {
                break;
            }
            _heap[i] = _heap[parent];
            _heapIndex[_heap[i]] = i;
            i = parent;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = _heap[i];
        float key = _f[node];
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= _heapCount)
            {
                break;
            }
            // Picks the smaller child, so that the one moved up is not above a smaller sibling.
            // The children of entry 2 are 5 and 6.
            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]])
            {
                child++;
            }
            if (_f[_heap[child]] >= key)
            {
                break;
            }
            _heap[i] = _heap[child];
            _heapIndex[_heap[i]] = i;
            i = child;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }
}
