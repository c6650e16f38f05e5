/*
 * Builds in-memory scenes of 6,000 to 96,000 boxes, loads each into a new headless engine and then
 * swaps in an empty scene, timing both. Run divides each time by the object count and compares the
 * largest scene with the smallest. The scene plan is built before the clock starts, so only the
 * engine's work on it is measured.
 */
using System.Diagnostics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Bench;

/// <summary>
/// Loading and unloading scenes of many objects, each with a renderer and a collider (half of them
/// rigid bodies), at doubling sizes: the time per object should stay flat as the scene grows (linear),
/// so the ratio of the largest to the smallest stays near 1.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    public string Name => "scale";

    public void Run(BenchReport report)
    {
        int[] sizes = [6_000, 12_000, 24_000, 48_000, 96_000];
        double firstLoad = 0;
        double firstUnload = 0;
        foreach (int n in sizes)
        {
            var run = new HeadlessRunner(rethrowExceptions: false);
            var cube = Copperhead.Engine.Rendering.Mesh.Cube();
            // The plan's "mesh:cube" references need this factory, so it must be registered before
            // the load; every renderer then gets the one mesh captured here.
            Resources.RegisterFactory("mesh", name => name == "cube" ? cube : null);
            var file = Scene(n);
            var clock = Stopwatch.StartNew();
            if (!run.Scenes.LoadSceneNow("Big", new PlanSceneSource(file)))
            {
                throw new InvalidOperationException("the scene did not load: " + string.Join(" | ", Log.Entries.Select(e => e.Message).TakeLast(2)));
            }
            // The frame is stepped inside the timed span, so work the load leaves to the first
            // frame is counted too.
            run.Step(1f / 60f);
            double load = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            run.Scenes.LoadSceneNow("Empty", new CodeSceneSource(_ => { }));
            run.Step(1f / 60f);
            double unload = clock.Elapsed.TotalMilliseconds;
            // Milliseconds become microseconds per object: 48 ms for 24,000 objects is 2 us each.
            double loadPer = load * 1000.0 / n;
            double unloadPer = unload * 1000.0 / n;
            // Zero means not yet measured, so the first size sets the base and later ones keep it;
            // the sizes must stay ascending for it to be the smallest.
            firstLoad = firstLoad == 0 ? loadPer : firstLoad;
            firstUnload = firstUnload == 0 ? unloadPer : firstUnload;
            report.Figure($"{n} objects: load and first frame", load, "ms");
            report.Figure($"{n} objects: unload and next frame", unload, "ms");
            if (n == sizes[^1])
            {
                report.Figure("load time per object, largest / smallest scene", loadPer / firstLoad, "x", "near 1: linear");
                report.Figure("unload time per object, largest / smallest scene", unloadPer / firstUnload, "x", "near 1: linear");
            }
        }
    }

    private static SceneFile Scene(int count)
    {
        var file = new SceneFile("Big");
        for (int i = 0; i < count; i++)
        {
            // Boxes stand 2 units apart in layers of 300 by 300, so none coincide: i = 90,301
            // gives (2, 2, 2).
            var node = new ObjectNode("Box" + i)
            {
                Position = ContentValues.From(new[] { (i % 300) * 2f, (i / 90_000) * 2f, (i / 300 % 300) * 2f }),
            };
            var renderer = new ComponentNode("MeshRenderer");
            renderer.Set("Mesh", ContentNode.Of("mesh:cube"));
            node.Components.Add(renderer);
            node.Components.Add(new ComponentNode("BoxCollider"));
            if (i % 2 == 0)
            {
                var body = new ComponentNode("RigidBody");
                body.Set("IsKinematic", ContentNode.Of(true));
                node.Components.Add(body);
            }
            file.Roots.Add(node);
        }
        return file;
    }
}
