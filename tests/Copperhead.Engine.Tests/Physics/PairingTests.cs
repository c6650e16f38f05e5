using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Jitter2.Collision;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>
/// Which overlapping bodies the broadphase keeps as pairs: none of two bodies that are not dynamic (a crowd
/// of kinematic snakes on the terrain would hold thousands and never make a contact of them), but a body
/// that turns dynamic where it stands collides with what it overlaps at once, and triggers still see
/// kinematic bodies that move into them.
/// </summary>
public class PairingTests
{
    private static PhysicsWorld World(PhysicsFixture f) => (PhysicsWorld)f.Run.Loop.Physics!;

    // The pairs of bodies the broadphase holds and would look at in a step, by the names of their objects.
    private static List<string> Pairs(PhysicsFixture f)
    {
        var pairs = new List<string>();
        World(f).Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            string Name(IDynamicTreeProxy p) => PhysicsWorld.ColliderOf((Jitter2.Collision.Shapes.RigidBodyShape)p)!.Name;
            var names = new[] { Name(a), Name(b) };
            Array.Sort(names, StringComparer.Ordinal);
            pairs.Add(names[0] + "-" + names[1]);
        });
        pairs.Sort(StringComparer.Ordinal);
        return pairs;
    }

    // Kinematic from the start, as a snake comes out of its template: its shapes join the world kinematic.
    private static RigidBody Kinematic(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return body;
    }

    [Fact]
    public void Overlapping_bodies_that_are_not_dynamic_hold_no_pair_and_a_dynamic_one_does()
    {
        var f = new PhysicsFixture();
        Floor();
        Kinematic("SnakeA", new Vector3(0f, 0.5f, 0f));
        var b = Kinematic("SnakeB", new Vector3(0.5f, 0.5f, 0f));
        DynamicBox("Crate", new Vector3(5f, 0.5f, 0f));
        f.Steps(3);
        // The two snakes move into each other along the floor: still no pair of them, nor with the floor.
        for (int i = 0; i < 10; i++)
        {
            b.Transform.Position += new Vector3(-0.05f, 0f, 0f);
            f.Steps(1);
        }

        Assert.Equal(new[] { "Crate-Floor" }, Pairs(f));
        Assert.Equal(1, World(f).Jitter.DynamicTree.HashSetInfo.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_turned_dynamic_where_it_overlaps_others_is_paired_again_and_collides(bool moving)
    {
        var f = new PhysicsFixture();
        Floor();
        var other = Kinematic("Other", new Vector3(0.6f, 0.5f, 0f));
        var limp = Kinematic("Limp", new Vector3(0f, 0.5f, 0f));
        limp.UseGravity = false;
        var recorder = limp.SceneObject.AddComponent<PhysicsRecorder>();
        f.Steps(3);
        if (moving)
        {
            // Crawling up to the spot first, as a snake does before it is shot.
            for (int i = 0; i < 5; i++)
            {
                other.Transform.Position += new Vector3(-0.02f, 0f, 0f);
                f.Steps(1);
            }
        }

        limp.IsKinematic = false;
        f.Steps(1);

        Assert.Contains("collision Other", recorder.Events);
        Assert.Contains("Limp-Other", Pairs(f));
        // Pushed out of the kinematic body it overlapped, with nothing moving it otherwise.
        f.Steps(30);
        Assert.True(limp.Transform.Position.X < -0.05f, $"at {limp.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_sees_a_kinematic_body_moving_into_it_and_out(bool triggerIsKinematic)
    {
        var f = new PhysicsFixture();
        var zone = Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        if (triggerIsKinematic)
        {
            zone.AddComponent<RigidBody>().IsKinematic = true;
        }
        var recorder = zone.AddComponent<PhysicsRecorder>();
        var snake = Kinematic("Snake", new Vector3(-4f, 0.5f, 0f));
        f.Steps(2);
        for (int i = 0; i < 80; i++)
        {
            snake.Transform.Position += new Vector3(0.1f, 0f, 0f);
            f.Steps(1);
        }

        Assert.Equal(new[] { "enter Snake", "exit Snake" }, recorder.Events);
    }

    [Fact]
    public void A_kinematic_body_placed_between_steps_is_found_by_a_ray_where_it_now_is()
    {
        var f = new PhysicsFixture();
        var snake = Kinematic("Snake", new Vector3(0f, 0.5f, 0f));
        f.Steps(2);
        // Far beyond the room its broadphase entry keeps round it, and only a little way (within it).
        foreach (var to in new[] { new Vector3(30f, 0.5f, 0f), new Vector3(30.05f, 0.5f, 0f) })
        {
            snake.Transform.Position = to;
            Assert.True(PhysicsQueries.Raycast(to - new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit, 10f));
            Assert.Same(snake, hit.RigidBody);
            Assert.False(PhysicsQueries.Raycast(to - new Vector3(0.53f, 0f, 5f), Vector3.UnitZ, out _, 10f));
        }
    }
}
