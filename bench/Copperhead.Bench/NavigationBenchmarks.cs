/*
 * Times a path search over the baked level, the navigation's own work for 100 agents, and a whole
 * engine frame with them. Both setups go through SetUp, which fills the fields the measured
 * methods reuse, so one must run first. NavigationBench supplies the level and agents, and also
 * drives SetUpAgents and FrameWithHundredAgents directly to count bytes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;

namespace Copperhead.Bench;

/// <summary>A path across the baked 200 x 200 m level, and frames of 100 agents walking over it.</summary>
public class NavigationBenchmarks
{
    private HeadlessRunner _run = null!;
    private NavSurface _surface = null!;
    private NavigationSystem _system = null!;
    private List<NavAgent> _agents = new();
    private readonly NavPath _path = new();

    private void SetUp(bool agents)
    {
        (_run, _surface) = NavigationBench.Level();
        _surface.Bake();
        _system = _run.Loop.Navigation;
        _agents = agents ? NavigationBench.Agents(100) : new List<NavAgent>();
        _run.Step(1f / 60f);
        NavigationBench.KeepWalking(_agents);
        _run.Step(60, 1f / 60f);
        // Fills the path object that PathAcross reuses, so its first search falls outside the
        // timing.
        _surface.CalculatePath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), NavAreaMask.Ground, _path);
    }

    [GlobalSetup(Target = nameof(PathAcross))]
    public void SetUpPath() => SetUp(agents: false);

    [GlobalSetup(Targets = new[] { nameof(HundredAgents), nameof(FrameWithHundredAgents) })]
    public void SetUpAgents() => SetUp(agents: true);

    [Benchmark]
    public NavPathStatus PathAcross() =>
        _surface.CalculatePath(new Vector3(-95f, 0f, -95f), new Vector3(95f, 0f, 95f), NavAreaMask.Ground, _path);

    [Benchmark]
    public void HundredAgents()
    {
        // AfterUpdate is called directly here, not through Step, so the loop is made current
        // first.
        _run.Loop.MakeCurrent();
        _system.AfterUpdate();
        NavigationBench.KeepWalking(_agents);
    }

    [Benchmark]
    public void FrameWithHundredAgents()
    {
        _run.Step(1f / 60f);
        NavigationBench.KeepWalking(_agents);
    }
}
