/*
 * Checks how axes and keys become the motor's input fields: the move direction, its turn into
 * world space and the one-frame press flags. Most tests read those fields straight after a step,
 * before the motor acts on them. The last one holds real keys and follows the effect through to
 * the motor's speed at several frame rates.
 */
using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Tests.Player;

public class FPSinputTests
{
    /// <summary>
    /// Full deflection on both axes would have length 1.41 and is limited to 1, so diagonals are no
    /// faster. Half deflection gives 0.5 x 0.5 = 0.25, and no deflection has to give a plain zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, 0f)]
    public void The_move_direction_has_the_squared_deflection_as_its_length(float horizontal, float vertical, float length)
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero);
        rig.Axes(horizontal, vertical);
        rig.Step();
        Assert.Equal(length, rig.Motor.inputMoveDirection.Length(), 4);
    }

    [Fact]
    public void The_move_direction_is_turned_into_world_space_by_the_players_yaw()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero, yaw: 90f);
        rig.Axes(0f, 1f);
        rig.Step();
        // With a yaw of 90 degrees the player's forward, +z at yaw zero, points along +x.
        Assert.Equal(1f, rig.Motor.inputMoveDirection.X, 4);
        Assert.Equal(0f, rig.Motor.inputMoveDirection.Z, 4);
    }

    [Fact]
    public void Presses_reach_the_motor_for_one_frame_only()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero);
        var keys = rig.Run.InputBackend;
        keys.Tap(Key.Space);
        keys.Tap(Key.LeftShift);
        keys.Tap(Key.C);
        keys.Tap(Key.LeftControl);
        rig.Step();
        Assert.True(rig.Motor.inputJump && rig.Motor.inputRun && rig.Motor.inputCrouch && rig.Motor.inputProne);
        rig.Step();
        // The flags must drop by themselves, or one press would count again in the next frame.
        Assert.False(rig.Motor.inputJump || rig.Motor.inputRun || rig.Motor.inputCrouch || rig.Motor.inputProne);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Holding_left_shift_with_w_keeps_running_until_shift_is_let_go(int hertz)
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        var keys = rig.Run.InputBackend;
        float dt = 1f / hertz;
        keys.Press(Key.W);
        keys.Press(Key.LeftShift);
        // The forward axis glides up from rest for a few hundredths of a second before the motor walks.
        rig.Run.Step((int)(0.1f / dt), dt);
        int frames = (int)(2f / dt);
        int running = 0;
        for (int i = 0; i < frames; i++)
        {
            rig.Run.Step(dt);
            running += rig.Motor.Running ? 1 : 0;
        }

        // Frames are counted, so a single one without the run flag fails the test. At 30 Hz the 2
        // s are about 60 frames.
        Assert.Equal(frames, running);
        Assert.Equal(9f, rig.HorizontalSpeed, 1);

        keys.Release(Key.LeftShift);
        rig.Run.Step((int)(1f / dt), dt);
        Assert.False(rig.Motor.Running);
        // One second is enough to slow from 9 to the walking speed, as W is still held.
        Assert.Equal(6f, rig.HorizontalSpeed, 1);
    }
}
