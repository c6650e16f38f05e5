using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Physics;

public class SolveOrderTests
{
    // A tight grid of boxes, each against its neighbours, dropped onto the floor all at once: many contacts
    // begin in the same step. The physics library finds touching pairs in an order that follows shape ids
    // and a hash seeded anew in every process; the solve must not depend on it.
    private static Vector3[] Drop(int unrelatedShapesFirst)
    {
        var run = new HeadlessRunner();
        for (int i = 0; i < unrelatedShapesFirst; i++)
        {
            // Other colliders made before take ids, so this run's shapes get other ids than the last run's.
            var other = new SceneObject("other" + i);
            other.Transform.Position = new Vector3(100f + i * 3f, 0f, 100f);
            other.AddComponent<SphereCollider>();
        }
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var bodies = new List<RigidBody>();
        for (int x = 0; x < 4; x++)
        {
            for (int z = 0; z < 4; z++)
            {
                var o = new SceneObject($"box{x}{z}");
                o.Transform.Position = new Vector3(x * 0.99f, 0.6f + 0.01f * ((x + z) % 2), z * 0.99f);
                o.Transform.EulerAngles = new Vector3(0, 3f * x - 2f * z, 0);
                o.AddComponent<BoxCollider>();
                bodies.Add(o.AddComponent<RigidBody>());
            }
        }
        run.Step(90, 1f / 60f);
        return bodies.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void Boxes_landing_together_settle_the_same_whatever_ids_their_shapes_got()
    {
        var first = Drop(0);
        for (int shift = 1; shift <= 5; shift++)
        {
            Assert.Equal(first, Drop(shift * 7));
        }
    }
}
