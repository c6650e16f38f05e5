/*
 * Exercises the static Rng through its public draws: repeatability after seeding, the bounds of
 * both Range overloads, and the geometry of the sphere, circle and rotation draws. State lives
 * behind static calls, so a test that depends on a particular sequence seeds it first. Limits are
 * checked on every draw, while coverage and averages are judged over thousands of samples from a
 * fixed seed.
 */
using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Math;

public class RngTests
{
    // Each test runs on an engine of its own.
    public RngTests() => _ = new HeadlessRunner();

    [Fact]
    public void Reseeding_repeats_the_sequence()
    {
        Rng.Seed(42);
        var first = new float[50];
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = Rng.Value;
        }

        // Drawing from another seed in between moves the state away, so the second Seed(42) has to
        // restore it completely. The value drawn here also exposes a Seed that ignores its
        // argument.
        Rng.Seed(7);
        float other = Rng.Value;

        Rng.Seed(42);
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], Rng.Value);
        }

        Assert.NotEqual(first[0], other);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    public void Integer_range_covers_every_value_but_the_top(int min, int max)
    {
        Rng.Seed(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = Rng.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_range_handles_empty_and_full_spans()
    {
        Assert.Equal(4, Rng.Range(4, 4));
        // A reversed range gives back its first argument, just as an empty one does.
        Assert.Equal(4, Rng.Range(4, -2));
        for (int i = 0; i < 100; i++)
        {
            // This span is 4294967295, which wraps to -1 in int arithmetic.
            Assert.NotEqual(int.MaxValue, Rng.Range(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void Float_range_stays_within_both_ends()
    {
        Rng.Seed(3);
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float value = Rng.Range(-2.5f, 7.25f);
            Assert.InRange(value, -2.5f, 7.25f);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);
            Assert.InRange(Rng.Value, 0f, 1f);
        }

        Assert.True(lowest < -2.4f && highest > 7.1f, $"spread {lowest}..{highest}");
        Assert.Equal(3f, Rng.Range(3f, 3f));
        Assert.InRange(Rng.Range(5f, 1f), 1f, 5f);
    }

    [Fact]
    public void Shapes_and_rotations_are_where_they_belong()
    {
        Rng.Seed(9);
        Vector3 sum = Vector3.Zero;
        // Random scatter of the mean over 5000 points is about 0.011, well inside the 0.05 allowed
        // below.
        const int samples = 5000;
        for (int i = 0; i < samples; i++)
        {
            Vector3 inside = Rng.InsideUnitSphere;
            Assert.True(inside.LengthSquared() <= 1f);
            sum += inside;
            Assert.True(Rng.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, Rng.OnUnitSphere.Length(), 4);
            Assert.Equal(1f, Rng.Rotation.Length(), 4);
        }

        // Uniform points average out near the centre.
        Assert.True((sum / samples).Length() < 0.05f, $"mean {sum / samples}");
    }
}
