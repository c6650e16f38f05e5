using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

[Collection(nameof(StepTests))]
public class StepTests
{
    [Fact]
    public void A_body_that_settles_and_falls_asleep_is_shown_where_it_lies_and_follows_again_once_woken()
    {
        var f = new PhysicsFixture();
        Floor();
        var box = DynamicBox("Box", new Vector3(0f, 3f, 0f));
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.2f);
        var body = box._link!.Body;
        int asleepAt = -1;
        for (int step = 0; step < 600 && asleepAt < 0; step++)
        {
            f.Steps(1);
            AssertShownWhereItIs(box);
            if (!body.IsActive)
            {
                asleepAt = step;
            }
        }
        Assert.True(asleepAt > 0, "the box never fell asleep");
        f.Steps(20);
        AssertShownWhereItIs(box);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);

        box.AddForce(new Vector3(0f, 0f, 6f), ForceMode.VelocityChange);
        f.Steps(10);
        Assert.True(body.IsActive);
        Assert.True(box.Transform.Position.Z > 0.5f);
        AssertShownWhereItIs(box);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steps_in_which_contacts_begin_and_end_allocate_nothing_once_running(bool threaded)
    {
        var f = new PhysicsFixture();
        ((PhysicsWorld)f.Run.Loop.Physics!).Threading = threaded ? StepThreading.WorkerThreads : StepThreading.CallingThread;
        var landings = Floor().AddComponent<CollisionCounter>();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            bodies.Add(DynamicBox("Box" + i, new Vector3(i * 2f, 1f + i * 0.3f, 0f)));
        }
        f.Steps(100);
        int before = landings.Count;
        // The first two hops are not counted: Jitter and the world set up what they keep for contacts.
        long allocated = HopAndCount(f, bodies, -100, 300);
        Assert.Equal(48, landings.Count - before);
        // Jitter orders its contact pairs by a hash seeded anew in every process, so now and then one of its
        // own tables grows late, once; a steady cost would show again in a second run of hops.
        if (allocated != 0)
        {
            allocated = HopAndCount(f, bodies, 0, 300);
        }
        Assert.Equal(0, allocated);
    }

    // Steps from `from` to `to`, the boxes hopping every second; the bytes of the steps from 0 on.
    private static long HopAndCount(PhysicsFixture f, List<RigidBody> bodies, int from, int to)
    {
        long allocated = 0;
        for (int i = from; i < to; i++)
        {
            // Every second the boxes hop: their contacts with the floor end and begin anew.
            if (i % 50 == 0)
            {
                foreach (var box in bodies)
                {
                    box.Velocity = new Vector3(0f, 3f, 0f);
                }
            }
            long start = GC.GetAllocatedBytesForCurrentThread();
            f.Steps(1);
            if (i >= 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            }
        }
        return allocated;
    }

    private static void AssertShownWhereItIs(RigidBody box)
    {
        Assert.Equal(box.Position.X, box.Transform.Position.X, 1e-4f);
        Assert.Equal(box.Position.Y, box.Transform.Position.Y, 1e-4f);
        Assert.Equal(box.Position.Z, box.Transform.Position.Z, 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(box.Rotation, box.Transform.Rotation)) > 0.99999f);
    }
}
