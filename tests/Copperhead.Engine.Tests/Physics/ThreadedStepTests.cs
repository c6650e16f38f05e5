using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

public class ThreadedStepTests
{
    /// <summary>
    /// Ten columns of four boxes dropped a little apart onto the floor; the floor and every box note their
    /// collisions. Returns each recorder's events, the floor's first, and the boxes' resting heights.
    /// </summary>
    private static (List<string>[] Events, float[] Heights) DropColumns(StepThreading threading)
    {
        var f = new PhysicsFixture();
        var world = (PhysicsWorld)f.Run.Loop.Physics!;
        world.Threading = threading;
        var floor = Floor().AddComponent<PhysicsRecorder>();
        var boxes = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var box = DynamicBox("Box" + i, new Vector3((i / 4) * 2f - 9f, 0.6f + (i % 4) * 1.1f, 0f));
            box.SceneObject.AddComponent<PhysicsRecorder>();
            boxes.Add(box);
        }
        f.Steps(150);
        var events = new List<List<string>> { floor.Events };
        events.AddRange(boxes.Select(b => b.SceneObject.GetComponent<PhysicsRecorder>()!.Events));
        return (events.ToArray(), boxes.Select(b => b.Transform.Position.Y).ToArray());
    }

    [Fact]
    public void A_step_on_the_worker_threads_reports_the_same_collisions_as_one_on_the_calling_thread()
    {
        var (single, singleHeights) = DropColumns(StepThreading.CallingThread);
        var (threaded, threadedHeights) = DropColumns(StepThreading.WorkerThreads);

        // The floor meets the ten bottom boxes, each box its floor or its neighbours in the column, once.
        Assert.Equal(10, threaded[0].Count);
        for (int i = 0; i < single.Length; i++)
        {
            Assert.Equal(threaded[i].Distinct().Count(), threaded[i].Count);
            Assert.Equal(single[i].Order(), threaded[i].Order());
        }
        // In a fixed order after a threaded step: by the colliders' pair, the bottom boxes in creation order.
        Assert.Equal(Enumerable.Range(0, 10).Select(c => "collision Box" + c * 4), threaded[0]);
        for (int i = 0; i < singleHeights.Length; i++)
        {
            Assert.Equal(singleHeights[i], threadedHeights[i], 0.05f);
        }
    }

    [Theory]
    [InlineData(40, 0)]
    [InlineData(200, 1)]
    public void A_world_times_both_modes_only_from_its_threshold_of_dynamic_bodies(int bodies, int trials)
    {
        var f = new PhysicsFixture();
        var world = (PhysicsWorld)f.Run.Loop.Physics!;
        Floor();
        for (int i = 0; i < bodies; i++)
        {
            DynamicBox("Box" + i, new Vector3((i / 4) % 10 * 2f - 9f, 0.6f + (i % 4) * 1.1f, (i / 40) * 2f - 9f));
        }
        f.Steps(2 * MeasuredChoice.Runs * MeasuredChoice.RunSteps + 5);

        Assert.Equal(trials, world.ThreadingTrials);
    }
}
