using System.Numerics;

namespace Copperhead.Engine.Core;

/// <summary>
/// A random generator (xoshiro128**): deterministic for a given seed and reseedable
/// at any time. Each engine has its own, started from a fixed seed so headless runs repeat. Main thread only.
/// </summary>
public sealed class RandomGenerator
{
    private const float TwoPi = MathF.PI * 2f;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>A generator started from <paramref name="seed"/>.</summary>
    public RandomGenerator(int seed)
    {
        Seed(seed);
    }

    /// <summary>Restarts the sequence: the same seed always gives the same numbers.</summary>
    public void Seed(int seed)
    {
        // Spread the seed over the 128-bit state with splitmix32 so nearby seeds give unrelated sequences.
        uint x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>Where the sequence stands now (a replay starts its run's generator there).</summary>
    public RandomState Capture() => new(_s0, _s1, _s2, _s3);

    /// <summary>Puts the sequence where <see cref="Capture"/> found it; an all-zero state, which draws only zeros, is refused.</summary>
    public void Restore(in RandomState state)
    {
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0)
        {
            throw new ArgumentException("an all-zero generator state draws nothing but zeros", nameof(state));
        }
        (_s0, _s1, _s2, _s3) = (state.S0, state.S1, state.S2, state.S3);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            // 24 bits fit a float's mantissa exactly; dividing by 2^24 - 1 makes 1 reachable.
            return (NextUInt() >> 8) * (1f / 16777215f);
        }
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        float result = min + (max - min) * Value;
        // Rounding can land a hair outside the ends: keep it inside.
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        return result < low ? low : (result > high ? high : result);
    }

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="max"/>; <paramref name="min"/> when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint span = (uint)((long)max - min);
        return (int)(min + (long)NextBelow(span));
    }

    /// <summary>A point uniformly distributed inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point uniformly distributed inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point uniformly distributed on the surface of the unit sphere (a random direction).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float lengthSquared = p.LengthSquared();
                // Points near the centre have no reliable direction; points outside would skew it.
                if (lengthSquared <= 1f && lengthSquared > 1e-6f)
                {
                    return p / MathF.Sqrt(lengthSquared);
                }
            }
        }
    }

    /// <summary>A uniformly distributed random rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            // Shoemake's method: uniform over the unit quaternions, hence over rotations.
            float u1 = Value;
            float a = Value * TwoPi;
            float b = Value * TwoPi;
            float r1 = MathF.Sqrt(1f - u1);
            float r2 = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(r1 * MathF.Sin(a), r1 * MathF.Cos(a), r2 * MathF.Sin(b), r2 * MathF.Cos(b)));
        }
    }

    private float Signed()
    {
        return Value * 2f - 1f;
    }

    private uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    // An unbiased integer in [0, span) by Lemire's multiply-and-reject.
    private uint NextBelow(uint span)
    {
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
