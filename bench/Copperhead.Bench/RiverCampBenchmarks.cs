using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Game.Flow;
using Copperhead.Game.Weapons;

namespace Copperhead.Bench;

/// <summary>
/// A frame of River Camp, loaded from the game's content and started as a player starts it: with 100 snakes
/// on the move (the spawners stopped, so the count holds) and the rifle firing at its full rate; and a frame
/// of the quiet level (no snakes, no fire) to compare with.
/// </summary>
public class RiverCampBenchmarks
{
    private HeadlessRunner _busy = null!;
    private HeadlessRunner _quiet = null!;
    private (GameTime Clock, WeaponScript Gun) _busyParts;
    private (GameTime Clock, WeaponScript Gun) _quietParts;

    [GlobalSetup]
    public void SetUp()
    {
        _quiet = RiverCampBench.Level(snakes: 0, firing: false);
        _quietParts = RiverCampBench.Parts();
        _busy = RiverCampBench.Level(snakes: 100, firing: true);
        _busyParts = RiverCampBench.Parts();
    }

    [Benchmark(Baseline = true)]
    public void QuietFrame()
    {
        RiverCampBench.KeepPlaying(_quietParts.Clock, _quietParts.Gun);
        _quiet.Step(1f / 60f);
    }

    [Benchmark]
    public void BusyFrame()
    {
        RiverCampBench.KeepPlaying(_busyParts.Clock, _busyParts.Gun);
        _busy.Step(1f / 60f);
    }
}
