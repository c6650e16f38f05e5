using System.Diagnostics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Tests.Content;

namespace Copperhead.Bench;

/// <summary>
/// The shipped content's objects copied 250, 500 and 1,000 times (River Camp's landscape, of 36,000
/// triangles, 1, 2 and 4 times): the time and the managed memory to load and to unload each, and the
/// time per copy of the largest against the smallest, which stays near 1 while both grow linearly. The
/// loading screens count until the level they ask for is in; the pick-ups piled on one spot, until the
/// load is refused.
/// </summary>
public sealed class ScaledContentBench : IBenchmark
{
    public string Name => "scaled";

    private static readonly CodeSceneSource Empty = new(_ => { });

    public void Run(BenchReport report)
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        int[] copies = [250, 500, 1000];
        Series(report, "loading screens (until River Camp is in)", copies, n => ScaledScenes.LoadingScreens(root, n), untilLevel: true);
        Series(report, "shotgun pick-ups 3 m apart", copies, n => ScaledScenes.Pickups(n, spacing: 3f), untilLevel: false);
        Series(report, "shotgun pick-ups on one spot (refused)", copies, n => ScaledScenes.Pickups(n, spacing: 0f), untilLevel: false);
        Series(report, "River Camp landscapes on one spot", [1, 2, 4], n => ScaledScenes.Landscapes(root, n), untilLevel: false);
    }

    private static void Series(BenchReport report, string what, int[] copies, Func<int, SceneFile> scene, bool untilLevel)
    {
        double firstLoad = 0;
        double firstUnload = 0;
        foreach (int n in copies)
        {
            var run = new HeadlessRunner(GameSetup.Create() with { RethrowExceptions = false });
            string root = ContentLoader.FindContentRoot()!;
            ContentLoader.RegisterAll(root);
            run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
            var file = scene(n);
            GC.Collect();
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            run.Scenes.LoadSceneNow(file.Name, new PlanSceneSource(file));
            run.Step(0.02f);
            while (untilLevel && run.Scenes.ActiveScene.Name != "RiverCamp" && clock.Elapsed < TimeSpan.FromMinutes(5))
            {
                Thread.Sleep(1);
                run.Step(0.02f);
            }
            double load = clock.Elapsed.TotalMilliseconds;
            double loadBytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            bytes = GC.GetTotalAllocatedBytes(precise: true);
            clock.Restart();
            run.Scenes.LoadSceneNow("Empty", Empty);
            run.Step(0.02f);
            double unload = clock.Elapsed.TotalMilliseconds;
            double unloadBytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            report.Figure($"{n} {what}: load", load, "ms");
            report.Figure($"{n} {what}: load, managed memory", loadBytes / 1e6, "MB");
            report.Figure($"{n} {what}: unload", unload, "ms");
            report.Figure($"{n} {what}: unload, managed memory", unloadBytes / 1e6, "MB");
            firstLoad = firstLoad == 0 ? load / n : firstLoad;
            firstUnload = firstUnload == 0 ? unload / n : firstUnload;
            if (n == copies[^1])
            {
                report.Figure($"{what}: load time per copy, most / fewest", load / n / firstLoad, "x", "near 1: linear");
                report.Figure($"{what}: unload time per copy, most / fewest", unload / n / firstUnload, "x", "near 1: linear");
            }
        }
    }
}
