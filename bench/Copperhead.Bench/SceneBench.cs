using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Serialization;

namespace Copperhead.Bench;

/// <summary>Loading the largest content scene, copying a 50-object template, and animation frames.</summary>
public sealed class SceneBench : IBenchmark
{
    public string Name => "scenes";

    public void Run(BenchReport report)
    {
        var run = new HeadlessRunner(rethrowExceptions: false);
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        var largest = ContentLoader.LoadBuildList(root)
            .Select(e => (FileSceneSource)e.Source)
            .OrderByDescending(s => new FileInfo(s.Path).Length)
            .First();
        var plan = (ScenePlan)largest.Prepare()!;
        double readUs = BenchReport.MicrosecondsPerCall(() => largest.Prepare(), 50, 5);
        report.Figure($"read and check {largest.DisplayName} ({plan.ObjectCount} objects)", readUs / 1000.0, "ms");
        double loadUs = BenchReport.MicrosecondsPerCall(() => run.Scenes.LoadSceneNow("Largest", largest), 50, 5);
        report.Figure($"load {largest.DisplayName} (read, check, build, swap)", loadUs / 1000.0, "ms");

        var template = FiftyObjectTemplate();
        var copies = new List<SceneObject>(1000);
        double copyUs = BenchReport.MicrosecondsPerCall(() =>
        {
            copies.Add(EngineObject.Instantiate(template));
            if (copies.Count == 1000)
            {
                foreach (var c in copies)
                {
                    EngineObject.DestroyImmediate(c);
                }
                copies.Clear();
            }
        }, 1000, 100);
        report.Figure("instantiate a 50-object template, 1,000 times", copyUs * 1000.0 / 1000.0, "ms total");
        report.Figure("instantiate a 50-object template, per copy", copyUs, "us");

        AnimationFrames(report);
    }

    private static SceneObject FiftyObjectTemplate()
    {
        var b = new SceneBuilder("Squad", isTemplate: true);
        b.Add("Squad", root =>
        {
            root.With<Animation>();
            for (int i = 0; i < 7; i++)
            {
                root.Child("Member" + i, m =>
                {
                    for (int j = 0; j < 6; j++)
                    {
                        m.Child("Part" + j, p => p.At(j, 0, 0));
                    }
                });
            }
        });
        return b.RegisterTemplate();
    }

    private static void AnimationFrames(BenchReport report)
    {
        var run = new HeadlessRunner(rethrowExceptions: false);
        var clip = new AnimationClip("Walk") { WrapMode = WrapMode.Loop };
        clip.SetCurve("Body", AnimatedProperty.PositionY, AnimationCurve.Flat((0f, 0f), (0.5f, 0.1f), (1f, 0f)));
        clip.SetCurve("Body", AnimatedProperty.RotationX, AnimationCurve.Flat((0f, -5f), (0.5f, 5f), (1f, -5f)));
        var idle = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        idle.SetCurve("Body", AnimatedProperty.PositionY, AnimationCurve.Flat((0f, 0f), (2f, 0.02f)));
        var anims = new List<Animation>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Walker" + i);
            new SceneObject("Body").Transform.SetParent(o.Transform, false);
            var a = o.AddComponent<Animation>();
            a.AddClip(clip, "Walk");
            a.AddClip(idle, "Idle");
            a.Play("Idle");
            anims.Add(a);
        }
        run.Step(1f / 60f);
        int frame = 0;
        double us = BenchReport.MicrosecondsPerCall(() =>
        {
            // Keep half of them cross-fading between the two clips all the time.
            if (frame++ % 30 == 0)
            {
                for (int i = 0; i < anims.Count; i += 2)
                {
                    anims[i].CrossFade(anims[i].IsPlaying("Walk") && anims[i]["Walk"]!.Weight >= 1f ? "Idle" : "Walk", 0.3f);
                }
            }
            run.Step(1f / 60f);
        }, 600, 60);
        report.Figure("frame with 200 animated objects (half cross-fading)", us, "us");
        frame = 1;
        double bytes = BenchReport.BytesPerCall(() => run.Step(1f / 60f), 600, 60);
        report.Figure("managed bytes per steady frame, 200 animated objects", bytes, "bytes", "0");
    }
}
