/*
 * Switches colliders and bodies off and on, through a component's Enabled or an object's
 * SetActive, and checks that the physics world follows. What is in the world is read from outside:
 * by the height a crate falls to, by raycasts and their distances, by bytes allocated and by the
 * number of bodies the world holds. Several tests change an object while it is off, since its kept
 * body must then take the new pose or size on return.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>
/// Colliders and bodies switched off keep their place in the physics world for their return (a pooled
/// object comes back, a hit box goes off and on): they must come back as new ones would, and cost no
/// memory on the way.
/// </summary>
public class KeptBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_lifted_and_switched_on_again_falls_back_every_time_whether_it_slept_or_not(bool stepWhileOff)
    {
        var f = new PhysicsFixture();
        Floor();
        var body = DynamicBox("Crate", new Vector3(0f, 3f, 0f));
        // Dropped tilted, each time a little differently: some rounds it is still settling when it goes off,
        // some it has just fallen asleep, some it has long slept.
        for (int round = 0; round < 30; round++)
        {
            // Runs of 100, 120, 140 and 160 steps in turn, against a fall of about 0.7 s, so the
            // crate is switched off at different stages of coming to rest.
            f.Steps(100 + round % 4 * 20);
            // Judges the drop set up by the round before; a crate lying flat has its centre at
            // 0.5.
            Assert.True(body.Transform.Position.Y < 0.6f, $"round {round}: the crate hangs at {body.Transform.Position}");
            body.SceneObject.SetActive(false);
            // With the step, the world runs once without the crate; without it, off and on both
            // fall between two steps.
            if (stepWhileOff)
            {
                f.Steps(1);
            }
            body.Transform.Position = new Vector3(0f, 3f, 0f);
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(round * 0.3f, 0.2f, 0.1f);
            body.SceneObject.SetActive(true);
            f.Steps(1);
            // One step of falling is only a few millimetres, so a lower crate would mean the old
            // resting pose came back.
            Assert.True(body.Transform.Position.Y > 2.5f, "the crate came back where it was put");
        }
        // The last round's drop has no following round to check it.
        f.Steps(60);
        Assert.True(body.Transform.Position.Y < 0.6f, $"the crate hangs at {body.Transform.Position}");
    }

    [Fact]
    public void A_collider_and_a_body_switched_off_and_on_are_found_only_while_on_and_cost_no_memory_after_the_first_time()
    {
        var f = new PhysicsFixture();
        var target = Box("Target", new Vector3(0f, 0f, 10f), Vector3.One);
        var box = target.GetComponent<BoxCollider>()!;
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(3f, 0f, 10f);
        var body = mover.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var part = new SceneObject("Part");
        part.Transform.SetParent(mover.Transform, false);
        // The offset puts the near face at 10 + 0.2 - 0.5 = 9.7, so the distance below also shows
        // that the collider's centre survived the return.
        part.AddComponent<BoxCollider>().Center = new Vector3(0f, 0f, 0.2f);
        f.Steps(1);

        long bytes = 0;
        for (int round = 0; round < 4; round++)
        {
            // Counts this thread's allocations only. The queries lie inside the measured span, so
            // they must not allocate either.
            long before = GC.GetAllocatedBytesForCurrentThread();
            box.Enabled = false;
            mover.SetActive(false);
            bool hitOff = PhysicsQueries.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out _, 20f);
            bool moverOff = PhysicsQueries.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, out _, 20f);
            f.Steps(1);
            box.Enabled = true;
            mover.SetActive(true);
            f.Steps(1);
            bool hitOn = PhysicsQueries.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit, 20f);
            bool moverOn = PhysicsQueries.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, out var moverHit, 20f);
            // The first round may allocate on first use; the later three must not.
            if (round > 0)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Asserted after the count is taken, so that nothing the assertions allocate is
            // measured.
            Assert.False(hitOff);
            Assert.False(moverOff);
            Assert.True(hitOn);
            Assert.Same(box, hit.Collider);
            // From z = 0 to the near face of a 1 m box centred at 10.
            Assert.Equal(9.5f, hit.Distance, 3);
            Assert.True(moverOn);
            Assert.Same(body, moverHit.RigidBody);
            Assert.Equal(9.7f, moverHit.Distance, 3);
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_collider_whose_size_changed_while_off_comes_back_with_its_new_size()
    {
        var f = new PhysicsFixture();
        var box = Box("Target", new Vector3(0f, 0f, 10f), Vector3.One).GetComponent<BoxCollider>()!;
        f.Steps(1);
        box.Enabled = false;
        // Changed while the collider is off, so the new size has to be picked up when it returns.
        box.Size = new Vector3(1f, 1f, 4f);
        box.Enabled = true;
        f.Steps(1);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // Half of the new depth of 4 brings the near face to 10 - 2 = 8; the old size would give
        // 9.5.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Objects_destroyed_for_good_take_their_kept_bodies_out_of_the_world()
    {
        var f = new PhysicsFixture();
        Floor();
        f.Steps(1);
        var world = EngineLoop.Current.World!;
        // Taken after a step with the floor in place, so the comparison at the end concerns just
        // the crate and the wall.
        int before = world.Jitter.RigidBodies.Count;
        var crate = DynamicBox("Crate", new Vector3(0f, 2f, 0f));
        var wall = Box("Wall", new Vector3(5f, 1f, 0f), Vector3.One);
        f.Steps(1);
        crate.SceneObject.SetActive(false);
        wall.SetActive(false);
        // A step while both are off, so they are destroyed from the kept state and not straight
        // from the active one.
        f.Steps(1);

        EngineObject.Destroy(crate.SceneObject);
        EngineObject.Destroy(wall);
        f.Steps(1);

        // Neither the dynamic crate nor the wall, which has no RigidBody component, may leave a
        // body behind.
        Assert.Equal(before, world.Jitter.RigidBodies.Count);
    }
}
