using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Physics;

/// <summary>
/// Counts, before a scene comes alive, the pairs of its colliders whose bounds overlap and that the physics
/// would look at in every step: a trigger with whatever lies in it, a body with what it touches (two
/// static colliders never meet, nor two colliders of one body). A thousand pick-ups left on one spot make
/// half a million such pairs, and every step would test them all: such a scene is refused with the object
/// that overlaps most named, rather than loaded to crawl at a frame a second.
/// </summary>
internal static class OverlapCensus
{
    /// <summary>The most overlapping pairs a scene may start with (the shipped levels hold a few dozen).</summary>
    public const int MaxPairs = 10_000;

    // Counting stops here, so a pile of tens of thousands of colliders is not counted to the last pair.
    private const int CountUpTo = 5_000_000;

    /// <summary>Throws <see cref="SceneLoadException"/> naming the file, the object and the count when the scene holds too many.</summary>
    public static void Check(IReadOnlyList<SceneObject> roots, string fileName)
    {
        var census = Take(roots, CountUpTo);
        if (census.Pairs <= MaxPairs)
        {
            return;
        }
        var worst = census.Worst!;
        string pairs = census.Pairs >= CountUpTo ? "at least " + Number(CountUpTo) : Number(census.Pairs);
        throw new SceneLoadException(
            $"{fileName}, object {PathOf(worst.SceneObject)}, component {worst.GetType().Name}: {Number(census.WorstCount)} other colliders " +
            $"overlap it, and the scene holds {pairs} overlapping pairs of colliders that the physics would test in every step " +
            $"(at most {Number(MaxPairs)}); objects copied onto one spot must be moved apart");
    }

    /// <summary>The overlapping pairs (up to <paramref name="countUpTo"/>) and the moving collider in most of them.</summary>
    public static (int Pairs, Collider? Worst, int WorstCount) Take(IReadOnlyList<SceneObject> roots, int countUpTo)
    {
        var colliders = new List<Collider>();
        foreach (var root in roots)
        {
            Gather(root, colliders);
        }
        int n = colliders.Count;
        var boxes = new Bounds[n];
        var bodies = new Behaviour?[n];
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            boxes[i] = c.Bounds;
            bodies[i] = c is CharacterController ? c : c.FindRigidBody();
        }
        int axis = WidestAxis(boxes);
        var order = new int[n];
        var starts = new float[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            starts[i] = Along(boxes[i].Min, axis);
        }
        Array.Sort(starts, order);
        var counts = new int[n];
        int pairs = Sweep(order, boxes, bodies, axis, counts, countUpTo);
        // Named is a moving one: every pair holds one, and a floor under a pile overlaps all of it without
        // being what was copied too often.
        int worst = -1;
        for (int i = 0; i < n; i++)
        {
            if (bodies[i] is not null && (worst < 0 || counts[i] > counts[worst]))
            {
                worst = i;
            }
        }
        return worst < 0 ? (0, null, 0) : (pairs, colliders[worst], counts[worst]);
    }

    // Boxes in order of where they start along the axis; those still open there are the only candidates.
    // Static ones are only ever tested against moving ones, so ground and buildings cost nothing between them.
    private static int Sweep(int[] order, Bounds[] boxes, Behaviour?[] bodies, int axis, int[] counts, int countUpTo)
    {
        var openStatic = new List<int>();
        var openMoving = new List<int>();
        int pairs = 0;
        foreach (int i in order)
        {
            float start = Along(boxes[i].Min, axis);
            bool moving = bodies[i] is not null;
            if (moving)
            {
                pairs += Meet(i, openStatic, start, boxes, bodies, axis, counts);
            }
            pairs += Meet(i, openMoving, start, boxes, bodies, axis, counts);
            if (pairs >= countUpTo)
            {
                return countUpTo;
            }
            (moving ? openMoving : openStatic).Add(i);
        }
        return pairs;
    }

    // Tests box i against the open boxes of one list, dropping those that ended before it starts.
    private static int Meet(int i, List<int> open, float start, Bounds[] boxes, Behaviour?[] bodies, int axis, int[] counts)
    {
        int found = 0;
        int kept = 0;
        var box = boxes[i];
        for (int k = 0; k < open.Count; k++)
        {
            int j = open[k];
            if (Along(boxes[j].Max, axis) < start)
            {
                continue;
            }
            open[kept++] = j;
            if ((bodies[i] is { } body && ReferenceEquals(body, bodies[j])) || !Overlap(box, boxes[j]))
            {
                continue;
            }
            counts[i]++;
            counts[j]++;
            found++;
        }
        open.RemoveRange(kept, open.Count - kept);
        return found;
    }

    private static void Gather(SceneObject o, List<Collider> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        foreach (var component in o.Components)
        {
            if (component is Collider { Enabled: true } c && Finite(c.Bounds))
            {
                into.Add(c);
            }
        }
        foreach (var child in o.Transform.Children)
        {
            Gather(child.SceneObject, into);
        }
    }

    // The axis along which the boxes' middles spread most: the sweep meets the fewest boxes in passing there.
    private static int WidestAxis(Bounds[] boxes)
    {
        if (boxes.Length == 0)
        {
            return 0;
        }
        var mean = Vector3.Zero;
        foreach (var b in boxes)
        {
            mean += b.Center / boxes.Length;
        }
        var spread = Vector3.Zero;
        foreach (var b in boxes)
        {
            var d = b.Center - mean;
            spread += d * d;
        }
        return spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static bool Overlap(in Bounds a, in Bounds b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static bool Finite(in Bounds b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Min.Z)
        && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Y) && float.IsFinite(b.Max.Z);

    private static string PathOf(SceneObject o)
    {
        var path = "/" + o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            path = "/" + t.SceneObject.Name + path;
        }
        return path;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
