/*
 * Measures scene reading and loading, template copying and animation frames on headless engines.
 * Each group of benchmarks has its own global setup, which fills just the fields that group uses,
 * so a new benchmark must be named in a setup's targets. Largest is also called from outside to
 * label the results.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Serialization;

namespace Copperhead.Bench;

/// <summary>
/// Reading and checking the largest content scene, against System.Text.Json reading the same file into
/// a document (the least a reader can do); loading it; copying a 50-object template; and a frame of 200
/// animated objects, half of them cross-fading.
/// </summary>
public class SceneBenchmarks
{
    /// <summary>
    /// Without these options JsonDocument.Parse throws on comments and trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions RawOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private HeadlessRunner _run = null!;
    private FileSceneSource _largest = null!;
    private SceneObject _template = null!;
    private readonly List<Animation> _animations = new();
    private int _frame;

    /// <summary>The largest scene of the build list, its name and object count.</summary>
    public static (FileSceneSource Source, int Objects) Largest()
    {
        // The runner is dropped; the call is made for its effect, since the game's types must be
        // known before the content is registered and checked.
        GameEngine();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        // File length in bytes decides which is largest, not the object count.
        var largest = ContentLoader.LoadBuildList(root)
            .Select(e => (FileSceneSource)e.Source)
            .OrderByDescending(s => new FileInfo(s.Path).Length)
            .First();
        return (largest, ((ScenePlan)largest.Prepare()!).ObjectCount);
    }

    /// <summary>A fresh engine that knows the game's behaviours (the content's scenes use them).</summary>
    private static HeadlessRunner GameEngine() =>
        new(new EngineSetup { GameTypes = [typeof(Copperhead.Game.Player.FPScontroller)] });

    [GlobalSetup(Targets = [nameof(ReadScene), nameof(RawJsonRead), nameof(LoadScene)])]
    public void SetUpScene()
    {
        _largest = Largest().Source;
        // Largest has already made an engine of its own, so the one kept here is created after it
        // and the content is registered again before any load.
        _run = GameEngine();
        string root = ContentLoader.FindContentRoot()!;
        ContentLoader.RegisterAll(root);
    }

    [GlobalSetup(Target = nameof(InstantiateAndDestroy))]
    public void SetUpTemplate()
    {
        _run = new HeadlessRunner(rethrowExceptions: false);
        var b = new SceneBuilder("Squad", isTemplate: true);
        b.Add("Squad", root =>
        {
            root.With<Animation>();
            // One root, 7 members and 7 * 6 parts make the 50 objects.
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
        _template = b.RegisterTemplate();
    }

    [GlobalSetup(Targets = [nameof(AnimationFrame), nameof(SteadyAnimationFrame)])]
    public void SetUpAnimation()
    {
        _run = new HeadlessRunner(rethrowExceptions: false);
        var walk = new AnimationClip("Walk") { WrapMode = WrapMode.Loop };
        walk.SetCurve("Body", AnimatedProperty.PositionY, AnimationCurve.Flat((0f, 0f), (0.5f, 0.1f), (1f, 0f)));
        walk.SetCurve("Body", AnimatedProperty.RotationX, AnimationCurve.Flat((0f, -5f), (0.5f, 5f), (1f, -5f)));
        var idle = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        idle.SetCurve("Body", AnimatedProperty.PositionY, AnimationCurve.Flat((0f, 0f), (2f, 0.02f)));
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("Walker" + i);
            // The curves address their target by the child name "Body", so this name must match
            // the path given to SetCurve.
            new SceneObject("Body").Transform.SetParent(o.Transform, false);
            var a = o.AddComponent<Animation>();
            a.AddClip(walk, "Walk");
            a.AddClip(idle, "Idle");
            a.Play("Idle");
            _animations.Add(a);
        }
        // One frame runs before measuring, so first-use work for Idle, such as binding its tracks,
        // stays out of the results.
        _run.Step(1f / 60f);
    }

    [Benchmark]
    public object? ReadScene() => _largest.Prepare();

    [Benchmark]
    public void RawJsonRead()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(_largest.Path), RawOptions);
    }

    /// <summary>Read, check, build and swap in.</summary>
    [Benchmark]
    public bool LoadScene() => _run.Scenes.LoadSceneNow("Largest", _largest);

    /// <summary>
    /// The copy is destroyed at once, so copies do not pile up and each call meets the same scene.
    /// </summary>
    [Benchmark]
    public void InstantiateAndDestroy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_template));

    [Benchmark]
    public void AnimationFrame()
    {
        // Half of them start a cross-fade to the other clip every 30 frames.
        if (_frame++ % 30 == 0)
        {
            for (int i = 0; i < _animations.Count; i += 2)
            {
                var a = _animations[i];
                // The target alternates: Idle gives way to Walk, and once Walk has reached full
                // weight the next round goes back to Idle.
                a.CrossFade(a.IsPlaying("Walk") && a["Walk"]!.Weight >= 1f ? "Idle" : "Walk", 0.3f);
            }
        }
        _run.Step(1f / 60f);
    }

    /// <summary>
    /// No fade is ever started in this run, so all 200 objects stay on Idle.
    /// </summary>
    [Benchmark]
    public void SteadyAnimationFrame() => _run.Step(1f / 60f);
}
