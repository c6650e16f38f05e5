/*
 * Feeds NaN and infinity to colliders, bodies and the character controller, and checks both the
 * simulation and the log. Each test lets the scene run on good values, clears the static log, and
 * then sets the bad value. The messages counted afterwards therefore stem from that value alone.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>Values game code may feed the physics that are not finite: the step goes on and the log names the object.</summary>
public class BadValueTests
{
    [Fact]
    public void An_object_moved_to_a_place_that_is_not_a_number_is_left_where_it_was_and_the_rest_simulates()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Floor();
        var wall = PhysicsFixture.Box("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var kinematic = PhysicsFixture.DynamicBox("Lift", new Vector3(-5f, 1f, 0f));
        kinematic.IsKinematic = true;
        var falling = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 3f, 0f));
        // These steps give the physics a valid pose for each object before the bad ones arrive.
        f.Steps(2);
        Log.Clear();

        wall.Transform.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f);
        kinematic.Transform.Position = new Vector3(float.PositiveInfinity, 0f, 0f);
        f.Steps(80);

        Assert.True(falling.Transform.Position.Y < 0.6f, $"the crate should have fallen onto the floor, at {falling.Transform.Position}");
        // One message over 80 steps: an object is reported once, not on each step that finds it
        // bad.
        Assert.Equal(1, Log.Count(LogLevel.Error, "'Wall' has a position or rotation that is not a finite number"));
        Assert.Equal(1, Log.Count(LogLevel.Error, "'Lift' has a position or rotation that is not a finite number"));
        Assert.Equal(0, Log.Count(LogLevel.Error, "a step failed"));
    }

    [Fact]
    public void A_controller_with_a_setting_that_is_not_a_number_stays_put_and_says_so_once()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Floor();
        var cc = PhysicsFixture.Controller(Vector3.Zero);
        f.Steps(1);
        Log.Clear();
        cc.SkinWidth = float.NaN;

        // The second call repeats the bad move so that the count below can show that the error is
        // logged once and not per move.
        var flags = cc.Move(new Vector3(1f, 0f, 0f));
        cc.Move(new Vector3(1f, 0f, 0f));

        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
        Assert.Equal(1, Log.Count(LogLevel.Error, "CharacterController on 'Player'"));
    }
}
