using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Core;

/// <summary>
/// Scenes that are loadable but far larger or more crowded than the shipped ones (a level's terrain laid
/// over itself, a screen's objects copied a thousand times, pick-ups piled on one spot). Each is big enough
/// that a load or unload costing the square of its size would hang the test for minutes; the tests check
/// only what is left afterwards.
/// </summary>
public class ScaledSceneLoadTests
{
    private static readonly CodeSceneSource Empty = new(_ => { });

    // A rolling terrain of side x side samples over 400 x 400 m: (side - 1)^2 x 2 triangles.
    private static void Terrain(string name, int side)
    {
        var heights = new float[side, side];
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                heights[i, j] = 0.5f + 0.25f * MathF.Sin(i * 0.1f) * MathF.Cos(j * 0.1f);
            }
        }
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(-200f, 0f, -200f);
        var collider = o.AddComponent<HeightFieldCollider>();
        collider.Heights = heights;
        collider.Size = new Vector3(400f, 20f, 400f);
    }

    [Theory]
    // One terrain of 260,000 triangles; four of 20,000 laid over one another at one spot.
    [InlineData(1, 362)]
    [InlineData(4, 101)]
    public void Terrains_of_tens_of_thousands_of_triangles_load_stand_and_unload_leaving_nothing_in_the_physics(int copies, int side)
    {
        var run = new HeadlessRunner();
        var world = (PhysicsWorld)run.Loop.Physics!;
        for (int round = 0; round < 2; round++)
        {
            Assert.True(run.Scenes.LoadSceneNow("Terrains", new CodeSceneSource(_ =>
            {
                for (int k = 0; k < copies; k++)
                {
                    Terrain("Land" + k, side);
                }
            })));
            run.Step(3, 0.02f);
            Assert.Equal(copies, world.BodyCount);
            Assert.True(PhysicsQueries.Raycast(new Vector3(3f, 50f, 7f), Vector3.UnitY * -1f, out var hit, 100f));
            Assert.StartsWith("Land", hit.Collider!.Name);

            Assert.True(run.Scenes.LoadSceneNow("Empty", Empty));
            Assert.Equal(0, world.BodyCount);
            Assert.Equal(0, world.Jitter.DynamicTree.Proxies.Count);
            Assert.False(PhysicsQueries.Raycast(new Vector3(3f, 50f, 7f), Vector3.UnitY * -1f, out _, 100f));
        }
    }

    /// <summary>A loading screen's loader: asks for the level in the background when it starts.</summary>
    private sealed class Loader : Behaviour
    {
        public SceneLoadOperation? Op;
        public bool HoldActivation;

        protected override void Start()
        {
            Op = EngineLoop.Current!.Scenes.LoadSceneAsync(1);
            Op!.AllowSceneActivation = !HoldActivation;
        }
    }

    private static (HeadlessRunner Run, List<string> Loaded, List<Loader> Loaders) LoadingScreen(int copies, int holding)
    {
        var run = new HeadlessRunner();
        var loaders = new List<Loader>();
        var screen = new CodeSceneSource(_ =>
        {
            for (int i = 0; i < copies; i++)
            {
                var ui = new SceneObject("LoadingUi");
                var loader = ui.AddComponent<Loader>();
                loader.HoldActivation = i < holding;
                loaders.Add(loader);
            }
        });
        var level = new CodeSceneSource(_ =>
        {
            Terrain("Land", 101);
            new SceneObject("Player").AddComponent<BoxCollider>();
        });
        run.Scenes.SetBuildList([new SceneEntry("Loading", screen), new SceneEntry("Level", level)]);
        var loaded = new List<string>();
        run.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        Assert.True(run.Scenes.LoadSceneNow(0));
        return (run, loaded, loaders);
    }

    private static void StepUntil(HeadlessRunner run, Func<bool> done)
    {
        // The reading runs on the thread pool, which a busy machine may be slow to start: wait in real time.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !done() && waited.Elapsed < TimeSpan.FromSeconds(60);)
        {
            Thread.Sleep(2);
            run.Step(0.02f);
        }
    }

    [Fact]
    public void A_thousand_copies_of_a_loading_screen_load_the_level_once_and_each_sees_its_load_done()
    {
        var (run, loaded, loaders) = LoadingScreen(1000, holding: 0);
        StepUntil(run, () => loaders.All(l => l.Op is { IsDone: true }));

        Assert.Equal(["Loading", "Level"], loaded);
        Assert.All(loaders, l => Assert.True(l.Op is { IsDone: true, Failed: false, Progress: 1f }));
        Assert.Equal("Level", run.Scenes.ActiveScene.Name);
        Assert.Equal(2, run.Scenes.ActiveScene.RootObjects.Count);
        Assert.Equal(2, ((PhysicsWorld)run.Loop.Physics!).BodyCount);
    }

    [Fact]
    public void A_level_asked_for_by_several_loaders_comes_in_only_once_every_one_of_them_lets_it()
    {
        var (run, loaded, loaders) = LoadingScreen(3, holding: 1);
        StepUntil(run, () => loaders[1].Op is { Progress: >= 0.9f });
        run.Step(3, 0.02f);
        Assert.Equal(["Loading"], loaded);
        Assert.All(loaders, l => Assert.Equal(0.9f, l.Op!.Progress, 5));
        Assert.All(loaders, l => Assert.False(l.Op!.IsDone));

        loaders[0].Op!.AllowSceneActivation = true;
        run.Step(0.02f);
        Assert.Equal(["Loading", "Level"], loaded);
        Assert.All(loaders, l => Assert.True(l.Op!.IsDone));
    }
}
