using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Game.Flow;
using Copperhead.Game.Weapons;

namespace Copperhead.Bench;

/// <summary>
/// A frame of River Camp with the rifle on full automatic and a crowd of snakes on the move, at four
/// sizes of crowd; the player stands out of the snakes' reach, so the game goes on and time runs.
/// </summary>
public class CrowdBenchmarks
{
    private HeadlessRunner _run = null!;
    private (GameTime Clock, WeaponScript Gun) _parts;

    [ParamsSource(nameof(Sizes))]
    public int Snakes;

    /// <summary>The sizes of crowd measured.</summary>
    public virtual IEnumerable<int> Sizes => [0, 100, 300, 1000];

    /// <summary>Whether the snakes start all over the meadow instead of on the ring (see <see cref="RiverCampBench.Level"/>).</summary>
    protected virtual bool SpreadOut => false;

    [GlobalSetup]
    public void SetUp()
    {
        _run = RiverCampBench.Level(Snakes, firing: true, SpreadOut);
        _parts = RiverCampBench.Parts();
    }

    [GlobalCleanup]
    public void CleanUp() => CrowdBench.Alive[(Snakes, SpreadOut)] = RiverCampBench.CheckStillPlaying(Snakes);

    [Benchmark]
    public void Frame()
    {
        RiverCampBench.KeepPlaying(_parts.Clock, _parts.Gun);
        _run.Step(1f / 60f);
    }
}
