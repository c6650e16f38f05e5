/*
 * Drives the whole player motor through simulated input and checks walking, running, jumping,
 * falling, sliding and velocities set from outside. A test spawns a rig in a small world, usually
 * lets it settle on the ground, writes axes or taps a key, steps frames, and then reads the
 * motor's state and the counts of messages it sent. Input is written late in a frame and acted on
 * by the motor in the next one, so the effect of a key tap shows after two steps.
 */
using System.Numerics;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class FPScontrollerMovementTests
{
    /// <summary>
    /// Forward and sideways share the top speed of 6, while walking backwards reaches half of that.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 6f)]
    [InlineData(1f, 0f, 6f)]
    [InlineData(-1f, 0f, 6f)]
    [InlineData(0f, -1f, 3f)]
    public void Walking_reaches_the_top_speed_of_its_direction(float horizontal, float vertical, float speed)
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Axes(horizontal, vertical);
        rig.Step(60);
        Assert.Equal(speed, rig.HorizontalSpeed, 2);
        Assert.True(rig.Motor.grounded);
        Assert.True(rig.Motor.Walking);
    }

    [Fact]
    public void Without_input_the_player_brakes_at_the_ground_acceleration()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Axes(0f, 1f);
        rig.Step(60);
        rig.Axes(0f, 0f);
        // The motor reads the input written late in the frame before.
        rig.Step(2);
        float before = rig.HorizontalSpeed;
        rig.Step();
        // Braking is linear: one frame takes off 30 times the frame length. From a speed of 6 the
        // player therefore needs 0.2 s to stop.
        Assert.Equal(30f * PlayerRig.Frame, before - rig.HorizontalSpeed, 3);
        rig.Step(20);
        Assert.Equal(0f, rig.HorizontalSpeed, 3);
        Assert.False(rig.Motor.Walking);
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, -1f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 0f, false)]
    public void A_run_press_runs_for_one_frame_only_when_walking_forward(float horizontal, float vertical, bool runs)
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Axes(horizontal, vertical);
        rig.Step(30);
        rig.Run.InputBackend.Tap(Key.LeftShift);
        rig.Step();
        // The press has been read in this frame, but the motor had already moved, so the run shows
        // one frame later.
        Assert.False(rig.Motor.Running);
        rig.Step();
        Assert.Equal(runs, rig.Motor.Running);
        // Running works by raising the forward top speed from 6 to 9. When the run is refused, the
        // limit has to stay at 6.
        Assert.Equal(runs ? 9f : 6f, rig.Motor.movement.maxForwardSpeed);
        rig.Step();
        Assert.False(rig.Motor.Running);
        // The limits must return to the walking values once the run flag drops, or a single press
        // would leave the player fast for good.
        Assert.Equal(6f, rig.Motor.movement.maxForwardSpeed);
        Assert.Equal(3f, rig.Motor.movement.maxBackwardsSpeed);
    }

    [Fact]
    public void A_jump_takes_off_at_the_speed_for_one_metre_and_lands_again()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Run.InputBackend.Tap(Key.Space);
        rig.Step(2);
        // Take-off speed is the root of 2 x gravity x height: with gravity 10 and a height of 1 m
        // that is the root of 20, about 4.47. Gravity has not yet reduced it in the take-off
        // frame.
        Assert.Equal(MathF.Sqrt(20f), rig.Motor.movement.velocity.Y, 2);
        Assert.Equal(1, rig.Messages.Jumps);
        Assert.True(rig.Motor.jumping.jumping);
        Assert.False(rig.Motor.grounded);

        // The extra-height phase ends with the frame after the press: plain gravity from then on.
        rig.Step();
        Assert.False(rig.Motor.jumping.holdingJumpButton);
        Assert.Equal(MathF.Sqrt(20f) - 10f * PlayerRig.Frame, rig.Motor.movement.velocity.Y, 2);

        float top = 0f;
        // The limit of 100 frames ends the loop even if the player does not come down; the
        // grounded check below then fails.
        for (int i = 0; i < 100 && !rig.Motor.grounded; i++)
        {
            rig.Step();
            top = MathF.Max(top, rig.Position.Y);
        }
        // The peak is sampled once per frame and the motion advances in steps, so it is compared
        // with a range around 1 m.
        Assert.InRange(top, 0.95f, 1.1f);
        Assert.True(rig.Motor.grounded);
        Assert.False(rig.Motor.jumping.jumping);
        Assert.Equal(1, rig.Messages.Lands);
        // Leaving the ground by a jump is reported as a jump and must not be counted as a fall as
        // well.
        Assert.Equal(0, rig.Messages.Falls);
    }

    [Theory]
    [InlineData(2.05f, false)]
    [InlineData(10f, true)]
    public void A_ceiling_that_stops_the_take_off_ends_the_extra_height_at_once(float ceiling, bool holding)
    {
        var run = PlayerRig.World();
        // The box is 1 m thick, so lifting its centre by 0.5 puts the underside exactly at the
        // given height. A standing player is 2 m tall: 2.05 leaves about 5 cm and is hit during
        // take-off, while 10 is out of reach.
        PlayerRig.Box("Roof", new Vector3(0f, ceiling + 0.5f, 0f), new Vector3(6f, 1f, 6f));
        var rig = PlayerRig.Spawn(run, Vector3.Zero).Settle();
        rig.Run.InputBackend.Tap(Key.Space);
        rig.Step(2);
        Assert.True(rig.Motor.jumping.jumping);
        // Read in the take-off frame itself, since in the open the extra-height phase is over one
        // frame later.
        Assert.Equal(holding, rig.Motor.jumping.holdingJumpButton);
    }

    [Fact]
    public void A_jump_press_in_the_air_is_not_remembered_until_landing()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Run.InputBackend.Tap(Key.Space);
        // A jump at 4.47 against gravity 10 lasts about 0.9 s, so after 20 frames the player is
        // still in the air for the second press.
        rig.Step(20);
        Assert.False(rig.Motor.grounded);
        rig.Run.InputBackend.Tap(Key.Space);
        // Long enough to land and to stand for a while, so a remembered press would show up as a
        // second jump.
        rig.Step(60);
        Assert.True(rig.Motor.grounded);
        Assert.Equal(1, rig.Messages.Jumps);
    }

    [Fact]
    public void Walking_off_an_edge_falls_once_and_lands_once()
    {
        var run = PlayerRig.World();
        // The ledge's top is at height 2 and its edge at z = 0, so the player starts on it 1 m
        // before the edge.
        PlayerRig.Box("Ledge", new Vector3(0f, 1f, -3f), new Vector3(4f, 2f, 6f));
        var rig = PlayerRig.Spawn(run, new Vector3(0f, 2f, -1f)).Settle();
        rig.Axes(0f, 1f);
        // NaN stands for "no fall seen yet"; it keeps later frames, in which the count is still 1,
        // from overwriting the drop.
        float dropInFallFrame = float.NaN;
        for (int i = 0; i < 100; i++)
        {
            float before = rig.Position.Y;
            rig.Step();
            if (rig.Messages.Falls == 1 && float.IsNaN(dropInFallFrame))
            {
                dropInFallFrame = before - rig.Position.Y;
            }
        }
        // The push toward the ground that found none is undone: only gravity's share of a frame is lost.
        Assert.InRange(dropInFallFrame, 0f, 0.05f);
        Assert.Equal(1, rig.Messages.Falls);
        Assert.Equal(1, rig.Messages.Lands);
        Assert.Equal(0, rig.Messages.Jumps);
        Assert.True(rig.Motor.grounded);
        Assert.Equal(0f, rig.Position.Y, 1);
    }

    [Fact]
    public void On_too_steep_ground_the_player_slides_down_at_the_sliding_speed()
    {
        var run = PlayerRig.World(floor: false);
        // A 60 degree slope falling toward +z, 80 m long, its top surface through the origin.
        var tilt = Orientation.FromEuler(60f, 0f, 0f);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        // Moving the centre half the thickness against the normal brings the top surface through
        // the origin.
        PlayerRig.Box("Slope", -normal * 0.5f, new Vector3(10f, 1f, 80f), tilt);
        var down = Vector3.Transform(Vector3.UnitZ, tilt);
        // Starts 30 m up the slope and a little above it, which leaves 70 m of slope below to
        // slide on.
        var rig = PlayerRig.Spawn(run, -down * 30f + Vector3.UnitY * 0.5f);
        rig.Step(3);
        var speeds = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            speeds.Add(rig.Motor.movement.velocity.Length());
        }
        Assert.True(rig.Motor.grounded);
        Assert.Equal(15f, speeds[^1], 0);
        Assert.True(rig.Motor.movement.velocity.Z > 0f && rig.Motor.movement.velocity.Y < 0f);
        // Speeding up at the ground acceleration on the way, helped a little by gravity along the slope.
        int mid = speeds.FindIndex(s => s > 5f);
        // The ground acceleration of 30 alone gives the lower bound; the upper one adds the full
        // gravity of 10, more than can act along the slope.
        Assert.InRange(speeds[mid + 1] - speeds[mid], 30f * PlayerRig.Frame, (30f + 10f) * PlayerRig.Frame);
    }

    [Theory]
    [InlineData(-45f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(90f, 0f)]
    public void The_slope_factor_eases_from_full_speed_on_the_flat_to_none_straight_up(float angle, float factor)
    {
        // Below zero degrees the factor stays at 1, so walking downhill is not sped up; above zero
        // it falls, with 45 degrees giving half speed.
        Assert.Equal(factor, new FPScontrollerMovement().slopeSpeedMultiplier.Evaluate(angle), 4);
    }

    [Fact]
    public void Without_control_the_input_reads_zero_the_ground_brakes_and_no_jump_starts()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Axes(0f, 1f);
        rig.Step(40);
        rig.Motor.canControl = false;
        rig.Run.InputBackend.Tap(Key.Space);
        rig.Step(30);
        var stopped = rig.Position;
        rig.Step(10);
        // Compared exactly: after 30 frames of braking the player must rest completely, without
        // creeping.
        Assert.Equal(stopped, rig.Position);
        Assert.Equal(0f, rig.HorizontalSpeed, 3);
        Assert.Equal(0, rig.Messages.Jumps);
        Assert.True(rig.Motor.grounded);
    }

    [Fact]
    public void An_external_velocity_lifts_the_player_off_and_is_announced()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Player.SendMessage("SetVelocity", new Vector3(0f, 5f, 0f));
        // No frame has been stepped since the message, so the motor must leave the ground and
        // announce the velocity while handling the message itself.
        Assert.False(rig.Motor.grounded);
        Assert.Equal(new Vector3(0f, 5f, 0f), rig.Motor.movement.velocity);
        Assert.Equal(1, rig.Messages.ExternalVelocities);
        rig.Step();
        Assert.True(rig.Position.Y > 0.05f);
    }
}
