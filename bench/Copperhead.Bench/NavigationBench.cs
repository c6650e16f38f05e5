using System.Diagnostics;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;

namespace Copperhead.Bench;

/// <summary>
/// The navigation's costs on a 200 x 200 m level with 150 walls and blocks, a ramp and a pond: the bake,
/// a path from corner to corner, 100 agents moved (and kept apart) in one frame, and the managed bytes a
/// whole frame with those agents allocates.
/// </summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "navigation";

    /// <summary>The level, not yet baked: an engine with its colliders and a surface over them.</summary>
    public static (HeadlessRunner Run, NavSurface Surface) Level()
    {
        var run = new HeadlessRunner();
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), 0f);
        var random = new Random(3);
        for (int i = 0; i < 150; i++)
        {
            var at = new Vector3(random.NextSingle() * 180f - 90f, 1f, random.NextSingle() * 180f - 90f);
            bool wall = i % 3 != 0;
            var size = wall ? new Vector3(2f + random.NextSingle() * 10f, 2f, 0.6f) : new Vector3(1f + random.NextSingle() * 3f, 2f, 1f + random.NextSingle() * 3f);
            Box(at, size, random.NextSingle() * 180f);
        }
        var ramp = Box(new Vector3(40f, 1f, 0f), new Vector3(4f, 0.4f, 12f), 0f);
        ramp.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, -10f * MathF.PI / 180f, 0f);
        var pond = Box(new Vector3(-40f, -0.4f, 30f), new Vector3(20f, 1f, 20f), 0f);
        pond.IsTrigger = true;
        pond.SceneObject.AddComponent<NavModifier>().Area = NavArea.Water;
        var surface = new SceneObject("Navigation").AddComponent<NavSurface>();
        surface.AgentRadius = 0.4f;
        surface.CellSize = 0.3f;
        return (run, surface);
    }

    private static BoxCollider Box(Vector3 at, Vector3 size, float yawDegrees)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>100 ground agents spread over the level, each sent across it; sent again whenever one arrives.</summary>
    public static List<NavAgent> Agents(int count)
    {
        var random = new Random(11);
        var agents = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Agent");
            o.Transform.Position = new Vector3(random.NextSingle() * 180f - 90f, 0f, random.NextSingle() * 180f - 90f);
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 3.5f;
            agent.Radius = 0.4f;
            agent.AreaMask = NavAreaMask.Ground;
            agents.Add(agent);
        }
        return agents;
    }

    /// <summary>Sends agents that have no path to the far side of the level from where they stand.</summary>
    public static void KeepWalking(List<NavAgent> agents)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.HasPath)
            {
                var p = a.Transform.Position;
                a.SetDestination(new Vector3(-p.X * 0.9f + (i % 7), 0f, -p.Z * 0.9f - (i % 5)));
            }
        }
    }

    // The memory diagnoser rounds up to whole bytes per call; the thread's own count over many frames shows
    // whether anything is left once the buffers have grown.
    private static double CountedBytesPerFrame(int frames)
    {
        var bench = new NavigationBenchmarks();
        bench.SetUpAgents();
        for (int i = 0; i < 2_000; i++)
        {
            bench.FrameWithHundredAgents();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            bench.FrameWithHundredAgents();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    public void Run(BenchReport report)
    {
        var bakes = new List<double>();
        int cells = 0;
        int regions = 0;
        for (int i = 0; i < 5; i++)
        {
            var (_, surface) = Level();
            var watch = Stopwatch.StartNew();
            surface.Bake();
            bakes.Add(watch.Elapsed.TotalMilliseconds);
            cells = surface.CellCount;
            regions = surface.RegionCount;
        }
        bakes.Sort();
        report.Figure($"bake of the 200 x 200 m level ({cells:N0} cells, {regions:N0} regions), median of 5", bakes[2], "ms", "< 500");

        var (_, level) = Level();
        level.Bake();
        var path = new NavPath();
        var from = new Vector3(-95f, 0f, -95f);
        var to = new Vector3(95f, 0f, 95f);
        level.CalculatePath(from, to, NavAreaMask.Ground, path);
        report.Figure($"path across the level: length over the straight line ({path.Count} corners, {path.Status})", path.Length / Vector3.Distance(from, to), "x");

        var run = MicroRun.Of<NavigationBenchmarks>();
        report.Figure("path across the level, corner to corner", run.Nanoseconds(nameof(NavigationBenchmarks.PathAcross)) / 1000.0, "us", "< 200");
        report.Allocation("path across the level, managed bytes per search", run.Allocated(nameof(NavigationBenchmarks.PathAcross)), "bytes");
        report.Figure("100 agents moved and kept apart, one frame", run.Nanoseconds(nameof(NavigationBenchmarks.HundredAgents)) / 1000.0, "us", "< 500");
        report.Allocation("100 agents, managed bytes per frame of the navigation", run.Allocated(nameof(NavigationBenchmarks.HundredAgents)), "bytes");
        report.Figure("a whole headless frame with 100 agents", run.Nanoseconds(nameof(NavigationBenchmarks.FrameWithHundredAgents)) / 1000.0, "us");
        report.Allocation("a whole headless frame with 100 agents, managed bytes", run.Allocated(nameof(NavigationBenchmarks.FrameWithHundredAgents)), "bytes");
        report.Figure("the same counted on this thread over 20,000 frames (paths renewed as agents arrive), managed bytes per frame",
            CountedBytesPerFrame(20_000), "bytes", "0");
    }
}
