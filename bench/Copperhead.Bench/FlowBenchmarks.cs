using BenchmarkDotNet.Attributes;
using Copperhead.Engine;

namespace Copperhead.Bench;

/// <summary>A frame of the range with its level running (the content's test range, loaded as the game does).</summary>
public class FlowBenchmarks
{
    private HeadlessRunner _run = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _run = FlowBench.Runner();
        _run.Scenes.LoadSceneNow(_run.Scenes.GetBuildIndex("TestRange"));
        _run.Step(120, 1f / 60f);
    }

    [Benchmark]
    public void RangeFrame() => _run.Step(1f / 60f);
}
