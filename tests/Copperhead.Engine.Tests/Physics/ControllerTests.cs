/*
 * Drives a CharacterController against boxes and checks its collision flags, resting positions,
 * hit reports and visibility to raycasts. A test creates a PhysicsFixture first, then adds the
 * scenery and the controller, and alternates physics steps with calls to Move. Walk repeats that
 * pair for tests that need many frames, while the others call Move directly. The expected
 * positions follow from a capsule 2 m tall with a radius of 0.5 m whose feet are at the object's
 * position, unless a test changes its shape.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

public class ControllerTests
{
    private const float Frame = 1f / 50f;

    /// <summary>Moves every frame like a walking player: the horizontal motion plus a push down by the step offset.</summary>
    private static CollisionFlags Walk(PhysicsFixture f, CharacterController cc, Vector3 horizontal, int frames)
    {
        // Only the flags of the last move are returned, so callers judge the state at the end of
        // the walk.
        var flags = CollisionFlags.None;
        for (int i = 0; i < frames; i++)
        {
            f.Steps(1);
            flags = cc.Move(horizontal + new Vector3(0f, -cc.StepOffset, 0f));
        }
        return flags;
    }

    [Fact]
    public void On_flat_ground_it_is_grounded_reports_the_floor_and_its_velocity()
    {
        var f = new PhysicsFixture();
        var floor = Floor();
        // Starts 0.2 m up, within reach of the first push down, so that all ten moves touch the
        // floor.
        var cc = Controller(new Vector3(0f, 0.2f, 0f));
        var rec = cc.SceneObject.AddComponent<PhysicsRecorder>();

        var flags = Walk(f, cc, new Vector3(0.1f, 0f, 0f), 10);

        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.03f);
        Assert.Equal(10 * 0.1f, cc.Transform.Position.X, 3);
        // 0.1 m in a step of 1/50 s is 5 m/s.
        Assert.Equal(5f, cc.Velocity.X, 2);
        var last = rec.ControllerHits[^1];
        Assert.Same(floor.GetComponent<BoxCollider>(), last.Collider);
        Assert.True(Vector3.Distance(Vector3.UnitY, last.Normal) < 1e-3f);
        Assert.True(last.Direction.Y < 0f);
        // One report per collider per move.
        Assert.Equal(10, rec.ControllerHits.Count);
    }

    [Fact]
    public void Against_a_wall_it_slides_along_it_and_reports_sides()
    {
        var f = new PhysicsFixture();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 2f), new Vector3(20f, 3f, 1f));
        var cc = Controller(Vector3.Zero);

        // Unobstructed, 30 moves would carry it 3 m along both axes; only the z part may be lost
        // to the wall.
        var flags = Walk(f, cc, new Vector3(0.1f, 0f, 0.1f), 30);

        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        // The wall's face is at z = 1.5: the capsule stops a radius short and keeps sliding along x.
        Assert.InRange(cc.Transform.Position.Z, 0.95f, 1.0f);
        Assert.Equal(3f, cc.Transform.Position.X, 1);
    }

    [Fact]
    public void Under_a_ceiling_a_rise_stops_and_reports_above()
    {
        var f = new PhysicsFixture();
        Floor();
        Box("Ceiling", new Vector3(0f, 3f, 0f), new Vector3(10f, 1f, 10f));
        var cc = Controller(Vector3.Zero);
        f.Steps(1);

        var flags = cc.Move(new Vector3(0f, 1f, 0f));

        // Below must be absent although the move began on the floor, because the motion has no
        // downward part.
        Assert.Equal(CollisionFlags.Above, flags);
        // The ceiling's underside is at 2.5 and the capsule is 2 m tall.
        Assert.InRange(cc.Transform.Position.Y, 0.45f, 0.5f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, false)]
    public void Steps_up_to_the_step_offset_are_climbed_and_higher_ones_stop_it(float stepHeight, bool climbs)
    {
        var f = new PhysicsFixture();
        Floor();
        // The step's top is at stepHeight and its front face at z = 1, so a controller that cannot
        // climb stops a radius short, near z = 0.5. The cases rely on the controller's default
        // StepOffset.
        Box("Step", new Vector3(0f, stepHeight * 0.5f, 3f), new Vector3(10f, stepHeight, 4f));
        var cc = Controller(Vector3.Zero);

        var flags = Walk(f, cc, new Vector3(0f, 0f, 0.1f), 30);

        if (climbs)
        {
            Assert.InRange(cc.Transform.Position.Y, stepHeight - 0.01f, stepHeight + 0.03f);
            Assert.True(cc.Transform.Position.Z > 2f);
        }
        else
        {
            Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.03f);
            Assert.InRange(cc.Transform.Position.Z, 0.45f, 0.51f);
            Assert.True((flags & CollisionFlags.Sides) != 0);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_below_the_limit_are_walked_up_and_steeper_ones_stop_it_with_the_ground_normal_reported(float degrees, bool climbs)
    {
        var f = new PhysicsFixture();
        Floor();
        var ramp = new SceneObject("Ramp");
        // A wide slab tilted about x so that its top rises toward +z, its foot at z = 1.
        float a = degrees * MathF.PI / 180f;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // The rotated offset brings the lower edge of the slab's top face to (0, 0, 1): in the
        // slab's own space that edge is at (0, 0.5, -5) from the centre, which the offset cancels.
        ramp.Transform.Position = new Vector3(0f, 0f, 1f) + Vector3.Transform(new Vector3(0f, -0.5f, 5f), ramp.Transform.Rotation);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var cc = Controller(Vector3.Zero);
        var rec = cc.SceneObject.AddComponent<PhysicsRecorder>();

        Walk(f, cc, new Vector3(0f, 0f, 0.05f), 40);

        if (climbs)
        {
            Assert.True(cc.Transform.Position.Y > 0.3f, $"at {cc.Transform.Position}");
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(cc.Transform.Position.Y < 0.35f, $"at {cc.Transform.Position}");
        }
        var expected = Vector3.Transform(Vector3.UnitY, ramp.Transform.Rotation);
        // The ramp's true normal is expected whether or not it can be climbed, so a steep ramp
        // must not be reported as an upright wall.
        Assert.Contains(rec.ControllerHits, h => h.Collider.Name == "Ramp" && Vector3.Distance(h.Normal, expected) < 0.02f);
    }

    /// <summary>
    /// Each case splits the same 0.3 m drop into a snap and a real fall. With a snap of 0.1 the
    /// other 0.2 m slides 0.2 x sin 60, about 0.173 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.1f, 0.2f)]
    public void A_fall_slides_down_a_steep_slope_but_its_ground_snap_stops_on_it(float snap, float slidFall)
    {
        var f = new PhysicsFixture();
        // A 60 degree slab falling toward +z through the origin.
        var slope = new SceneObject("Slope");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f);
        slope.Transform.Rotation = tilt;
        slope.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt);
        slope.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 20f);
        var cc = Controller(new Vector3(0f, 1f, 0f));
        var rec = cc.SceneObject.AddComponent<PhysicsRecorder>();
        f.Steps(1);
        // Down onto the slope first, the rest of the fall from a resting start.
        cc.Move(new Vector3(0f, -3f, 0f), 3f);
        var rest = cc.Transform.Position;
        f.Steps(1);
        // Drops the reports of the landing, so the last assertion sees only the second move.
        rec.ControllerHits.Clear();

        var flags = cc.Move(new Vector3(0f, -0.3f, 0f), snap);

        // A fall of d slid along the slope goes d x sin 60 along it; the snap's share goes nowhere.
        float along = Vector3.Distance(cc.Transform.Position, rest);
        Assert.Equal(slidFall * MathF.Sin(60f * MathF.PI / 180f), along, 0.01f);
        Assert.True((flags & CollisionFlags.Below) != 0);
        // The slope's normal has a Y of cos 60, which is 0.5.
        Assert.Contains(rec.ControllerHits, h => h.Collider.Name == "Slope" && h.Normal.Y is > 0.45f and < 0.55f);
    }

    [Fact]
    public void Pressed_into_a_wall_below_its_top_it_never_sinks_into_it()
    {
        var lines = new List<string>();
        // Every height at which the lift for steps takes the capsule's rounded bottom past the wall's top edge
        // while its straight side still meets the face.
        for (float feet = 7.0f; feet < 7.6f; feet += 0.01f)
        {
            // Every height gets a new fixture, so no result depends on the one before.
            var f = new PhysicsFixture();
            Floor();
            // The face is at z = 1 and the top at y = 8. A radius of 0.4 touches at z = 0.6, so
            // the move of 0.022 from 0.59 asks for 12 mm more than there is.
            Box("Wall", new Vector3(0f, 4f, 1.5f), new Vector3(4f, 8f, 1f));
            var cc = Controller(new Vector3(0f, feet, 0.59f));
            cc.Radius = 0.4f;
            // With the feet at 7.3 the capsule's straight side begins at 7.7, below the wall's
            // top; lifted by 0.35 it begins at 8.05, above it.
            cc.StepOffset = 0.35f;
            f.Steps(1);

            cc.Move(new Vector3(0f, 0f, 0.022f));

            float sunk = cc.Transform.Position.Z + 0.4f - 1f;
            if (sunk > 0f)
            {
                // Failures are collected so that one run shows every height that sinks, and by how
                // much.
                lines.Add($"feet at {feet:0.00}: {sunk * 1000f:0.000} mm into the wall");
            }
        }
        Assert.True(lines.Count == 0, string.Join("\n", lines));
    }

    [Fact]
    public void On_a_rising_platform_it_stays_on_top_and_grounded()
    {
        var f = new PhysicsFixture();
        var platform = Box("Platform", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        platform.AddComponent<RigidBody>().IsKinematic = true;
        var cc = Controller(Vector3.Zero);

        for (int i = 0; i < 20; i++)
        {
            // The platform moves before the step and the controller after it, so each move meets
            // the platform at its new height. Twenty rises of 0.05 m bring the top to y = 1.
            platform.Transform.Position += new Vector3(0f, 0.05f, 0f);
            f.Steps(1);
            cc.Move(new Vector3(0f, -cc.StepOffset, 0f));
        }

        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.98f, 1.04f);
    }

    [Fact]
    public void Height_and_centre_changes_take_effect_on_the_next_move()
    {
        var f = new PhysicsFixture();
        Floor();
        // The underside is at 1.5. At its initial height of 2 m the controller would not fit, but
        // at 1 m it rises 0.4 and its top ends at 1.4, touching nothing.
        Box("Low ceiling", new Vector3(0f, 1.5f + 0.5f, 0f), new Vector3(10f, 1f, 10f));
        var cc = Controller(Vector3.Zero);
        cc.Height = 1f;
        cc.Center = new Vector3(0f, 0.5f, 0f);

        var flags = cc.Move(new Vector3(0f, 0.4f, 0f));

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(0.4f, cc.Transform.Position.Y, 3);
        // Written in full because the test's own namespace, Copperhead.Engine.Tests.Physics, hides
        // the Physics class. The ray at 0.9 passes between the feet at 0.4 and the top at 1.4.
        Assert.True(Copperhead.Engine.Physics.Physics.Raycast(new Vector3(0f, 0.9f, -3f), Vector3.UnitZ, out var hit, 5f));
        Assert.Same(cc, hit.Collider);
    }

    [Fact]
    public void Queries_and_other_controllers_see_a_controller_where_its_move_ended_before_any_step()
    {
        var f = new PhysicsFixture();
        Floor();
        var cc = Controller(Vector3.Zero);
        var other = Controller(new Vector3(6f, 0f, 3f));
        f.Steps(1);

        cc.Move(new Vector3(0f, -0.1f, 3f));

        // No step runs after the move, so a hit shows that Move itself updated what queries see.
        // The ray ends at x = 2, short of the other controller at x = 6.
        Assert.True(Copperhead.Engine.Physics.Physics.Raycast(new Vector3(-3f, 1f, 3f), Vector3.UnitX, out var hit, 5f));
        Assert.Same(cc, hit.Collider);
        // The place it left must be empty too, or the controller would be found in both.
        Assert.False(Copperhead.Engine.Physics.Physics.Raycast(new Vector3(-3f, 1f, 0f), Vector3.UnitX, out _, 5f));
        var flags = other.Move(new Vector3(-6f, -0.1f, 0f));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        // Two radii of 0.5 keep the centres 1 m apart.
        Assert.InRange(other.Transform.Position.X, 0.95f, 1.05f);
    }
}

/// <summary>
/// Covers a change of shape with neither a move nor a step after it: setting Height and Center
/// alone has to update what raycasts hit.
/// </summary>
public class ControllerCentreTests
{
    [Fact]
    public void Queries_see_a_new_centre_at_once_even_when_the_object_stands_still()
    {
        var f = new PhysicsFixture();
        Floor();
        var cc = Controller(new Vector3(0f, 0.02f, 0f));
        f.Steps(2);
        // A ray at head height hits the standing capsule.
        var origin = new Vector3(-3f, 1.7f, 0f);
        Assert.True(Copperhead.Engine.Physics.Physics.Raycast(origin, Vector3.UnitX, out var hit, 10f));
        Assert.Same(cc, hit.Collider);

        // Crouched: half the height, centre lowered, the object where it was.
        cc.Height = 1f;
        cc.Center = new Vector3(0f, 0.5f, 0f);
        // The crouched capsule reaches only to about y = 1.02, so the ray at 1.7 now passes over
        // it. The lower ray then shows that it is still there and did not merely vanish from
        // queries.
        Assert.False(Copperhead.Engine.Physics.Physics.Raycast(origin, Vector3.UnitX, out _, 10f));
        Assert.True(Copperhead.Engine.Physics.Physics.Raycast(new Vector3(-3f, 0.5f, 0f), Vector3.UnitX, out hit, 10f));
        Assert.Same(cc, hit.Collider);
    }
}
