/*
 * Checks CharacterController.Move where rounding and the skin matter most: on contact, just inside
 * or above a surface, and for tiny distances. Each test builds a floor, wall or ramp and a
 * controller, and takes one step before the first Move. It then compares the returned flags and
 * the final position with what the geometry allows.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>Moves that start at or near a surface, moves of a fraction of a millimetre, and walkable slopes.</summary>
public class ControllerContactTests
{
    // The default skin keeps a gap of 1 cm.
    private const float Gap = 0.01f;

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.002f)]
    [InlineData(0.0005f)]
    [InlineData(0.005f)]
    [InlineData(0.02f)]
    public void A_move_down_from_on_inside_or_just_above_the_floor_is_stopped_by_it(float feet)
    {
        var f = new PhysicsFixture();
        var floor = Floor();
        var cc = Controller(new Vector3(0f, feet, 0f));
        var rec = cc.SceneObject.AddComponent<PhysicsRecorder>();
        f.Steps(1);

        // The move is longer than the largest starting gap, so it has to meet the floor in all
        // five cases.
        var flags = cc.Move(new Vector3(0f, -0.3f, 0f));

        Assert.Equal(CollisionFlags.Below, flags);
        // The feet may end anywhere from the floor up to the skin gap. The case that starts 2 mm
        // deep must therefore be lifted out, not merely stopped.
        Assert.InRange(cc.Transform.Position.Y, 0f, Gap + 1e-4f);
        // The recorder must also have been told of the hit, with a normal within about 8 degrees
        // of straight up.
        Assert.Contains(rec.ControllerHits, h => h.Collider == floor.GetComponent<BoxCollider>() && h.Normal.Y > 0.99f);
        // Standing there, the next move holds too.
        cc.Move(new Vector3(0.1f, -0.3f, 0f));
        Assert.InRange(cc.Transform.Position.Y, 0f, Gap + 1e-4f);
        Assert.Equal(0.1f, cc.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0005f)]
    [InlineData(0.02f)]
    public void A_move_into_a_wall_it_touches_is_stopped_by_it(float gap)
    {
        var f = new PhysicsFixture();
        Floor();
        // The wall's face is at z = 1.
        Box("Wall", new Vector3(0f, 1.5f, 1.5f), new Vector3(20f, 3f, 1f));
        // At z = 0.5 the controller's side touches the face at z = 1, and gap moves it back from
        // there. It starts 1 cm above the floor.
        var cc = Controller(new Vector3(0f, 0.01f, 0.5f - gap));
        f.Steps(1);

        var flags = cc.Move(new Vector3(0f, 0f, 0.3f));

        // Tested as a bit, since the move may set other flags too.
        Assert.True((flags & CollisionFlags.Sides) != 0, $"flags {flags}");
        // A start 2 cm away may still close in to the skin gap, while one already touching must
        // not go deeper.
        Assert.InRange(cc.Transform.Position.Z, 0.5f - Gap - 1e-4f, 0.5f);
    }

    [Fact]
    public void A_move_away_from_the_surface_it_touches_is_made_exactly()
    {
        var f = new PhysicsFixture();
        Floor();
        var cc = Controller(Vector3.Zero);
        f.Steps(1);

        var flags = cc.Move(new Vector3(0.2f, 0.3f, 0f));

        // The start lies closer to the floor than the skin gap, yet leaving it must count as no
        // contact and must not be corrected by the gap.
        Assert.Equal(CollisionFlags.None, flags);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.3f, 0f), cc.Transform.Position) < 1e-5f, $"at {cc.Transform.Position}");
    }

    [Theory]
    [InlineData(-0.0004f)]
    [InlineData(0.0002f)]
    [InlineData(-0.00002f)]
    public void A_move_of_a_fraction_of_a_millimetre_is_made_and_measured(float dy)
    {
        var f = new PhysicsFixture();
        Floor();
        // Half a metre up, nothing is in reach, so any difference comes from how the short move
        // itself is handled.
        var cc = Controller(new Vector3(0f, 0.5f, 0f));
        f.Steps(1);

        var flags = cc.Move(new Vector3(0f, dy, 0f));

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(0.5f + dy, cc.Transform.Position.Y, 6);
        // The velocity comes from the distance covered, so a tiny move that was dropped would read
        // as 0 here.
        Assert.Equal(dy / Time.DeltaTime, cc.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(40f)]
    public void Walking_up_a_walkable_slope_covers_the_horizontal_distance_asked_for(float degrees)
    {
        var f = new PhysicsFixture();
        float a = degrees * MathF.PI / 180f;
        // A wide slab tilted about x, its top rising toward +z through the origin.
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // Turning the offset of half the thickness along with the slab keeps its top face through
        // the origin at any angle.
        ramp.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), ramp.Transform.Rotation);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 40f);
        const float step = 0.1f;
        var cc = Controller(new Vector3(0f, 0.3f, 0f));
        f.Steps(1);
        // This move brings the controller down from its start above the ramp; measuring begins
        // after it, so the drop does not count as climb.
        cc.Move(new Vector3(0f, -0.3f, step));
        var start = cc.Transform.Position;

        for (int i = 0; i < 20; i++)
        {
            // The downward part is far more than the climb per step, 0.084 at 40 degrees, and
            // holds the controller to the slope; it must not slow it.
            var flags = cc.Move(new Vector3(0f, -0.3f, step));
            Assert.Equal(CollisionFlags.Below, flags);
        }

        var moved = cc.Transform.Position - start;
        // Twenty steps must cover the full 2 m in z rather than 2 m along the slope; at 40 degrees
        // the climb is then about 1.68 m.
        Assert.Equal(20 * step, moved.Z, 2);
        Assert.Equal(20 * step * MathF.Tan(a), moved.Y, 2);
    }
}
