using System.Numerics;
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Bench;

/// <summary>A range frame with the jeep driven in a circle, and a frame of the diagnostics scene.</summary>
public class VehicleBenchmarks
{
    private HeadlessRunner _range = null!;
    private HeadlessRunner _diagnostics = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _range = FlowBench.Runner();
        _range.Scenes.LoadSceneNow(_range.Scenes.GetBuildIndex("TestRange"));
        _range.Step(10, 1f / 60f);
        var player = SceneObject.FindWithTag("Player")!;
        player.Transform.Position = new Vector3(-11f, 0f, -11f);
        _range.Step(10, 1f / 60f);
        _range.InputBackend.Tap(Key.E);
        _range.Step(1f / 60f);
        // Round and round on the open ground west of the jeep.
        _range.InputBackend.Press(Key.W);
        _range.InputBackend.Press(Key.A);
        _range.Step(120, 1f / 60f);

        _diagnostics = FlowBench.Runner();
        _diagnostics.Scenes.LoadSceneNow(_diagnostics.Scenes.GetBuildIndex("Diagnostics"));
        _diagnostics.Step(120, 1f / 60f);
    }

    [Benchmark]
    public void DrivingFrame() => _range.Step(1f / 60f);

    [Benchmark]
    public void DiagnosticsFrame() => _diagnostics.Step(1f / 60f);
}
