using BenchmarkDotNet.Attributes;
using Copperhead.Engine;

namespace Copperhead.Bench;

/// <summary>A frame of the small range with and without the player walking in circles over it.</summary>
public class PlayerBenchmarks
{
    private HeadlessRunner _run = null!;

    [GlobalSetup(Target = nameof(RangeWithoutPlayer))]
    public void SetUpEmpty()
    {
        _run = PlayerBench.Range(withPlayer: false);
        _run.Step(50, 0.02f);
    }

    [GlobalSetup(Target = nameof(RangeWithPlayer))]
    public void SetUpPlayer()
    {
        _run = PlayerBench.Range();
        // Forward and turning: the player walks in circles over the range.
        _run.InputBackend.SetAxis("Vertical", 1f);
        _run.InputBackend.SetAxis("Mouse X", 0.5f);
        _run.InputBackend.SetAxis("Mouse Y", 0.01f);
        _run.Step(50, 0.02f);
    }

    [Benchmark(Baseline = true)]
    public void RangeWithoutPlayer() => _run.Step(0.02f);

    [Benchmark]
    public void RangeWithPlayer() => _run.Step(0.02f);
}
