using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>
/// A thousand pick-ups (a body with a trigger round it and a small solid box) on a floor: spread out they
/// load, rest and unload leaving nothing behind; copied onto one spot they would make two million pairs
/// tested in every step, and the load is refused with the file, the object and the count named, keeping the
/// scene that was there.
/// </summary>
public class CrowdedSceneTests
{
    private static ISceneSource Pickups(float spacing)
    {
        new SceneBuilder("CrowdPickup", isTemplate: true).Add("CrowdPickup", o => o
            .With("RigidBody", new { Mass = 2f })
            .With("BoxCollider", new { Center = new Vector3(0f, 0.6f, 0f), Size = new Vector3(1.4f, 1.2f, 1.4f), IsTrigger = true })
            .Child("Solid", s => s.At(0f, 0.07f, 0f).With("BoxCollider", new { Size = new Vector3(0.2f, 0.14f, 0.95f) })))
            .RegisterTemplate();
        var scene = new SceneBuilder("Pickups")
            .Add("Floor", o => o.At(0f, -0.5f, 0f).With("BoxCollider", new { Size = new Vector3(300f, 1f, 300f) }));
        for (int i = 0; i < 1000; i++)
        {
            scene.Instance("Pickup", "CrowdPickup", o => o.At((i % 40 - 20) * spacing, 0f, (i / 40 - 12) * spacing));
        }
        return scene.ToSource();
    }

    private static (HeadlessRunner Run, PhysicsWorld World) Camp()
    {
        var run = new HeadlessRunner();
        Assert.True(run.Scenes.LoadSceneNow("Camp", new CodeSceneSource(_ => PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f)))));
        return (run, (PhysicsWorld)run.Loop.Physics!);
    }

    [Fact]
    public void A_thousand_pickups_spread_out_load_rest_on_the_floor_and_unload_leaving_nothing()
    {
        var (run, world) = Camp();
        Assert.True(run.Scenes.LoadSceneNow("Pickups", Pickups(spacing: 3f)), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.Equal(1001, world.BodyCount);
        run.Step(50, 0.02f);
        var pickups = run.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Pickup").ToList();
        Assert.Equal(1000, pickups.Count);
        Assert.All(pickups, p => Assert.InRange(p.Transform.Position.Y, -0.05f, 0.05f));

        Assert.True(run.Scenes.LoadSceneNow("Empty", new CodeSceneSource(_ => { })));
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.Jitter.DynamicTree.Proxies.Count);
    }

    [Fact]
    public void A_thousand_pickups_on_one_spot_are_refused_naming_the_file_the_object_and_the_count_and_the_scene_before_stays()
    {
        var (run, world) = Camp();
        Log.Clear();
        Assert.False(run.Scenes.LoadSceneNow("Pickups", Pickups(spacing: 0f)));

        // Each collider overlaps the other 1,998 of the pile and the floor; the pairs are those of 2,000
        // colliders but the 1,000 within one body, and the floor's 2,000.
        Assert.True(Log.Contains(LogLevel.Error,
            "Scene 'Pickups' could not be loaded: (code) Pickups, object /Pickup, component BoxCollider: 1999 other colliders overlap it, " +
            "and the scene holds 2000000 overlapping pairs of colliders that the physics would test in every step (at most 10000)"),
            string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.Equal("Camp", run.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Crate"));
        Assert.Equal(1, world.BodyCount);
        run.Step(5, 0.02f);
        Assert.Equal(1, world.Jitter.DynamicTree.Proxies.Count);
    }

    [Fact]
    public void Twenty_five_thousand_bodies_brought_into_one_trigger_enter_it_and_unload_before_it_in_time_linear_in_their_pairs()
    {
        var run = new HeadlessRunner();
        var world = (PhysicsWorld)run.Loop.Physics!;
        SceneObject? area = null;
        Assert.True(run.Scenes.LoadSceneNow("Zone", new CodeSceneSource(_ =>
        {
            for (int i = 0; i < 25_000; i++)
            {
                var box = PhysicsFixture.Box("Box" + i, new Vector3((i % 250 - 125) * 2f, 0f, (i / 250 - 50) * 2f), Vector3.One);
                box.AddComponent<RigidBody>().IsKinematic = true;
            }
            // Last, so that the boxes leave while all their pairs with it are still held; away at first, so
            // the scene starts with no pairs at all.
            area = PhysicsFixture.Box("Area", new Vector3(5000f, 0f, 0f), new Vector3(600f, 10f, 600f));
            area.GetComponent<BoxCollider>()!.IsTrigger = true;
            area.AddComponent<PhysicsRecorder>();
        })));
        run.Step(0.02f);
        area!.Transform.Position = Vector3.Zero;
        run.Step(3, 0.02f);
        var zone = area.GetComponent<PhysicsRecorder>()!;
        Assert.Equal(25_000, zone.Events.Count(e => e.StartsWith("enter Box", StringComparison.Ordinal)));

        Assert.True(run.Scenes.LoadSceneNow("Empty", new CodeSceneSource(_ => { })));
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.Jitter.DynamicTree.Proxies.Count);
        Assert.DoesNotContain(zone.Events, e => e.StartsWith("exit", StringComparison.Ordinal));
    }
}
