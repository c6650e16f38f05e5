namespace Copperhead.Engine.Math;

/// <summary>
/// A curve through keys sorted by time: cubic Hermite between neighbouring keys, and the end key's
/// value before the first key and after the last. An empty curve reads 0.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>An empty curve.</summary>
    public AnimationCurve()
    {
        _keys = [];
    }

    /// <summary>A curve through the given keys, in any order.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>A copy of the keys in time order; assigning replaces them (sorted on the way in).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    /// <summary>The number of keys.</summary>
    public int Length => _keys.Length;

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>A curve through (time, value) points with flat tangents: it eases in and out of every key.</summary>
    public static AnimationCurve Flat(params (float Time, float Value)[] points)
    {
        var flatKeys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            flatKeys[i] = new Keyframe(points[i].Time, points[i].Value);
        }

        return new AnimationCurve(flatKeys);
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A curve that reads <paramref name="value"/> everywhere between and beyond the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value)
    {
        return AddKey(new Keyframe(time, value));
    }

    /// <summary>
    /// Inserts a key in time order and returns its index; returns -1 and changes nothing when a key
    /// already sits at that time.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].Time < key.Time)
        {
            index++;
        }

        if (index < _keys.Length && _keys[index].Time == key.Time)
        {
            return -1;
        }

        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, grown, 0, index);
        grown[index] = key;
        Array.Copy(_keys, index, grown, index + 1, _keys.Length - index);
        _keys = grown;
        return index;
    }

    /// <summary>Removes the key at <paramref name="index"/> in time order.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        var shrunk = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, shrunk, 0, index);
        Array.Copy(_keys, index + 1, shrunk, index, _keys.Length - index - 1);
        _keys = shrunk;
    }

    /// <summary>The curve's value at <paramref name="time"/>. Allocates nothing.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (time <= k[0].Time)
        {
            return k[0].Value;
        }

        int last = k.Length - 1;
        if (time >= k[last].Time)
        {
            return k[last].Value;
        }

        // Find the segment with k[lo].Time <= time < k[hi].Time.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Hermite(in k[lo], in k[hi], time);
    }

    private static float Hermite(in Keyframe start, in Keyframe end, float time)
    {
        float span = end.Time - start.Time;
        float s = (time - start.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;

        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;

        // Tangents are slopes per unit of time, so they scale with the segment's length.
        return h00 * start.Value + h10 * span * start.OutTangent + h01 * end.Value + h11 * span * end.InTangent;
    }

    private static Keyframe[] Sorted(Keyframe[]? source)
    {
        if (source is null || source.Length == 0)
        {
            return [];
        }

        var copy = (Keyframe[])source.Clone();
        // Insertion sort is stable, so keys given at the same time keep their order.
        for (int i = 1; i < copy.Length; i++)
        {
            Keyframe key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].Time > key.Time)
            {
                copy[j + 1] = copy[j];
                j--;
            }

            copy[j + 1] = key;
        }

        return copy;
    }
}
