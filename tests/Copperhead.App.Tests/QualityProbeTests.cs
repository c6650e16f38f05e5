using Copperhead.Engine.Rendering;

namespace Copperhead.App.Tests;

public class QualityProbeTests
{
    // The shipped presets' anti-aliasing: Fastest, Fast, Simple and Good without, Beautiful and Fantastic with.
    private static readonly QualityLevel[] Presets =
    [
        new() { Name = "Fastest" }, new() { Name = "Fast" }, new() { Name = "Simple" }, new() { Name = "Good" },
        new() { Name = "Beautiful", AntiAliasing = 4 }, new() { Name = "Fantastic", AntiAliasing = 4 },
    ];

    /// <summary>Feeds frames whose work depends on the preset until the probe chooses; the presets it passed through.</summary>
    private static (int Chosen, List<int> Visited) Choose(Func<int, double> workAt, int start)
    {
        var probe = new QualityProbe(Presets, start);
        var visited = new List<int> { probe.Level };
        for (int frame = 0; frame < 10_000 && !probe.Done; frame++)
        {
            if (probe.Observe(workAt(probe.Level)))
            {
                visited.Add(probe.Level);
            }
        }
        Assert.True(probe.Done, "the probe should come to a choice");
        return (probe.Level, visited);
    }

    public static TheoryData<string, double[], int, int[]> Machines => new()
    {
        // What a frame costs at each preset, the start, and the presets the probe passes through.
        { "fits at the start", [4, 6, 10, 12, 30, 40], 2, [2] },
        { "too slow (a busy machine) still never goes below the start", [8, 12, 20, 25, 30, 40], 2, [2] },
        { "headroom steps up, never into another anti-aliasing", [1, 1, 2, 3, 4, 5], 2, [2, 3] },
        { "a step up that is too dear goes back", [2, 3, 5, 18, 30, 40], 2, [2, 3, 2] },
        { "from a lower start it climbs while the frame has room", [2, 3, 5, 12, 30, 40], 0, [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void TheFirstStartSettlesOnThePresetThatFitsA60FpsFrame(string machine, double[] milliseconds, int start, int[] path)
    {
        var (chosen, visited) = Choose(level => milliseconds[level], start);
        Assert.True(path.SequenceEqual(visited), $"{machine}: went through {string.Join(", ", visited)}");
        Assert.Equal(path[^1], chosen);
    }

    [Fact]
    public void TheFramesRightAfterAChangeAreNotCounted()
    {
        // A hitch in the settling frames (loading, shaders compiling) must not step the preset down.
        var probe = new QualityProbe(Presets, 2);
        for (int frame = 0; frame < QualityProbe.SettleFrames; frame++)
        {
            probe.Observe(500.0);
        }
        for (int frame = 0; frame < QualityProbe.MeasuredFrames; frame++)
        {
            probe.Observe(10.0);
        }
        Assert.True(probe.Done);
        Assert.Equal(2, probe.Level);
    }
}
