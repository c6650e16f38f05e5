/*
 * Loads scenes built by ScaledScenes from many copies of shipped objects and checks what the
 * engine holds afterwards. Game() prepares a headless run with templates and build list
 * registered, a test then loads a plan through LoadSceneNow, and queries for components, log lines
 * or ray hits show the result. Loading an empty scene afterwards is how the tests prove that the
 * big one was cleared away.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Flow;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Game.Tests.Content;

/// <summary>
/// The shipped content's objects copied far beyond any level: each of these took minutes to load and unload
/// and now takes seconds. The tests check what is there afterwards, never how long it took.
/// </summary>
public class ScaledContentTests
{
    private static (HeadlessRunner Run, string Root) Game()
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        // Cleared last, so that Logged() shows only what the test itself caused.
        Log.Clear();
        return (run, root);
    }

    private static string Logged() => string.Join("\n", Log.Entries.Select(e => e.Message));

    [Fact]
    public void A_thousand_loading_screens_bring_in_river_camp_once()
    {
        var (run, root) = Game();
        var loaded = new List<string>();
        run.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        Assert.True(run.Scenes.LoadSceneNow("Loadings", new PlanSceneSource(ScaledScenes.LoadingScreens(root, 1000))), Logged());
        var screens = EngineObject.FindAllOfType<LoadingSceeen>();
        Assert.Equal(1000, screens.Length);
        // River Camp loads while frames go on, so the loop steps the game and sleeps 2 ms of real
        // time in turn. The 60 s limit only ends a load that hangs.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); run.Scenes.ActiveScene.Name != "RiverCamp" && waited.Elapsed < TimeSpan.FromSeconds(60);)
        {
            Thread.Sleep(2);
            run.Step(0.02f);
        }

        // A thousand loaders ask for the same scene, yet it may load only once, and every loader
        // must still see its own operation finish.
        Assert.Equal(["Loadings", "RiverCamp"], loaded);
        Assert.All(screens, s => Assert.True(s.Loading is { IsDone: true, Failed: false }));
        Assert.Single(run.Scenes.ActiveScene.RootObjects, o => o.Name == "Land");
    }

    [Fact]
    public void A_thousand_shotgun_pickups_load_spread_out_and_are_refused_on_one_spot_with_the_file_object_and_count()
    {
        var (run, _) = Game();
        Assert.True(run.Scenes.LoadSceneNow("Pickups", new PlanSceneSource(ScaledScenes.Pickups(1000, spacing: 3f))), Logged());
        Assert.Equal(1000, EngineObject.FindAllOfType<Copperhead.Game.Hud.WeaponItem>().Length);
        run.Step(10, 0.02f);

        // With spacing 0, each of the 2,000 pick-up colliders meets the 1,998 of other pick-ups
        // and the floor, which makes 1,999. In pairs that is 2000 x 1998 / 2 + 2000 = 2,000,000;
        // the two colliders of one pick-up are not paired.
        Assert.False(run.Scenes.LoadSceneNow("Pickups", new PlanSceneSource(ScaledScenes.Pickups(1000, spacing: 0f))));
        // A pick-up's trigger and its solid box: 2,000 colliders, all over one another and the floor.
        Assert.True(Log.Contains(LogLevel.Error, "Scene 'Pickups' could not be loaded: PickupShotgun x1000, object /Shotgun, component BoxCollider: " +
            "1999 other colliders overlap it, and the scene holds 2000000 overlapping pairs"), Logged());
        // These are still the pick-ups of the first load: a refused scene leaves the current one
        // standing.
        Assert.Equal(1000, EngineObject.FindAllOfType<Copperhead.Game.Hud.WeaponItem>().Length);

        Assert.True(run.Scenes.LoadSceneNow("Empty", new CodeSceneSource(_ => { })));
        Assert.Empty(EngineObject.FindAllOfType<Copperhead.Game.Hud.WeaponItem>());
    }

    [Fact]
    public void Four_river_camp_landscapes_on_one_spot_load_stand_and_unload()
    {
        var (run, root) = Game();
        // The second round shows that unloading left nothing behind that hinders loading the same
        // landscapes again.
        for (int round = 0; round < 2; round++)
        {
            Assert.True(run.Scenes.LoadSceneNow("Landscapes", new PlanSceneSource(ScaledScenes.Landscapes(root, 4))), Logged());
            run.Step(3, 0.02f);
            Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 80f, -30f), -Vector3.UnitY, out var hit, 200f));
            Assert.Equal("Ground", hit.Collider!.Tag);

            Assert.True(run.Scenes.LoadSceneNow("Empty", new CodeSceneSource(_ => { })));
            // The very ray that hit the ground above must now meet nothing, so no collider of the
            // landscapes has outlived them.
            Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 80f, -30f), -Vector3.UnitY, out _, 200f));
        }
    }
}
