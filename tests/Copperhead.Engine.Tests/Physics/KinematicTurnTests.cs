using System.Numerics;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>A kinematic body's turn reaches the physics in the step after it, whether or not it also moved.</summary>
public class KinematicTurnTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_bar_turned_onto_a_resting_box_pushes_it_away(bool alsoMoved)
    {
        var f = new PhysicsFixture();
        Floor();
        // A bar along x, and a box resting 1.5 m out along z, clear of it until the bar turns.
        var bar = Box("Bar", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.2f));
        bar.AddComponent<RigidBody>().IsKinematic = true;
        var box = DynamicBox("Box", new Vector3(0.05f, 0.5f, 1.5f));
        f.Steps(40);
        var rest = box.Transform.Position;
        Assert.True(Vector3.Distance(rest, new Vector3(0.05f, 0.5f, 1.5f)) < 0.05f, $"the box settled at {rest}");

        bar.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        if (alsoMoved)
        {
            bar.Transform.Position = new Vector3(0f, 0.5f, 0.01f);
        }
        f.Steps(10);

        Assert.True(Vector3.Distance(box.Transform.Position, rest) > 0.3f, $"the box stayed at {box.Transform.Position}");
    }
}
