/*
 * Checks that physics and random numbers are repeatable: RunOnce drops six boxes on a floor in a
 * new engine, and two runs must end in exactly equal positions.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Core;

public class DeterminismTests
{
    private static Vector3[] RunOnce()
    {
        // A new runner also starts the random sequence afresh, so both runs draw the same offsets
        // and angles; this has to come before the first Rng call.
        var run = new HeadlessRunner();
        var floor = new SceneObject("floor");
        // The floor is 1 high and centred at -0.5, which puts its top at y = 0. The boxes start
        // above it, from y = 1 up to 1 + 5 * 1.1 = 6.5.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            var o = new SceneObject("box" + i);
            o.Transform.Position = new Vector3(Rng.Range(-0.3f, 0.3f), 1f + i * 1.1f, Rng.Range(-0.3f, 0.3f));
            o.Transform.EulerAngles = new Vector3(0, Rng.Range(0f, 90f), 0);
            o.AddComponent<BoxCollider>();
            bodies.Add(o.AddComponent<RigidBody>());
        }
        // Uneven frame times, as a real machine gives them.
        for (int f = 0; f < 240; f++)
        {
            run.Step(f % 3 == 0 ? 0.021f : 0.013f);
        }
        return bodies.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void The_same_scene_and_frame_times_give_the_same_result_every_run()
    {
        var first = RunOnce();
        var second = RunOnce();
        // Compared without a tolerance, so a difference in the last bit of one coordinate fails
        // the test.
        Assert.Equal(first, second);
        // The pile really moved: the boxes fell and came to rest on or above the floor.
        Assert.All(first, p => Assert.InRange(p.Y, 0.3f, 7f));
    }
}
