/*
 * Checks crouching, lying prone and getting up again, in the open and under low roofs. The helpers
 * set up a player with a quick stance change, build a roof, tap a key and wait, and walk the
 * player beneath the roof. Stance heights are 2 m standing, 1.5 m crouched and about 0.7 m prone,
 * and each roof height is chosen between two of them. Tests with a roof lower the player in the
 * open first, because a standing player could not walk under it.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Tests.Player;

public class FPScontrollerStanceTests
{
    // A quick stance change: each frame eases 40% of the remaining way.
    private static PlayerRig Rig(HeadlessRunner? run = null) =>
        PlayerRig.Spawn(run ?? PlayerRig.World(), Vector3.Zero, m => m.movement.crouchSmooth = 0.05f).Settle();

    // A roof over the strip z 3..12 whose underside is at the given height.
    private static HeadlessRunner WorldWithRoof(float underside)
    {
        var run = PlayerRig.World();
        PlayerRig.Box("Roof", new Vector3(0f, underside + 0.5f, 7.5f), new Vector3(6f, 1f, 9f));
        return run;
    }

    /// <summary>
    /// The default of 30 frames lets the change finish: at 40% per frame, 0.6 to the power of 30 of
    /// the way is left, far below a millimetre.
    /// </summary>
    private static void Tap(PlayerRig rig, Key key, int frames = 30)
    {
        rig.Run.InputBackend.Tap(key);
        rig.Step(frames);
    }

    private static void WalkUnderTheRoof(PlayerRig rig)
    {
        rig.Axes(0f, 1f);
        // Bounded by frames, so a player stuck at the roof's edge ends the loop and fails the
        // range check below.
        for (int i = 0; i < 500 && rig.Position.Z < 7f; i++)
        {
            rig.Step();
        }
        // The player is stopped well inside the strip, so the stance key that follows is pressed
        // with roof overhead and not at its edge.
        rig.Axes(0f, 0f);
        rig.Step(30);
        Assert.InRange(rig.Position.Z, 6f, 9f);
    }

    [Fact]
    public void Crouching_lowers_the_capsule_and_the_camera_and_slows_to_the_crouch_speed()
    {
        var rig = Rig();
        Tap(rig, Key.C);
        Assert.True(rig.Motor.crouch);
        Assert.Equal(1.5f, rig.Controller.Height, 1);
        // The centre sits at half the height, which keeps the capsule's foot on the ground as it
        // shrinks.
        Assert.Equal(0.75f, rig.Controller.Center.Y, 1);
        Assert.Equal(1.5f, rig.CameraHolder.Transform.LocalPosition.Y, 1);
        rig.Axes(0f, 1f);
        rig.Step(40);
        Assert.Equal(3f, rig.HorizontalSpeed, 1);

        rig.Axes(0f, 0f);
        Tap(rig, Key.C);
        Assert.False(rig.Motor.crouch);
        Assert.Equal(2f, rig.Controller.Height, 1);
        Assert.Equal(1f, rig.Controller.Center.Y, 1);
        Assert.Equal(2f, rig.CameraHolder.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Going_prone_lowers_the_capsule_to_the_prone_height_and_the_prone_speed()
    {
        var rig = Rig();
        Tap(rig, Key.LeftControl);
        Assert.True(rig.Motor.prone);
        Assert.False(rig.Motor.crouch);
        Assert.InRange(rig.Controller.Height, 0.69f, 0.72f);
        rig.Axes(1f, 0f);
        rig.Step(40);
        Assert.Equal(1.5f, rig.HorizontalSpeed, 1);
        rig.Axes(0f, 0f);
        Tap(rig, Key.LeftControl);
        Assert.False(rig.Motor.prone || rig.Motor.crouch);
        Assert.Equal(2f, rig.Controller.Height, 1);
    }

    [Fact]
    public void A_crouch_press_under_a_ceiling_lower_than_standing_height_is_ignored()
    {
        // At 1.9 the roof clears the crouched 1.5 but not the standing 2.
        var rig = Rig(WorldWithRoof(1.9f));
        Tap(rig, Key.C);
        WalkUnderTheRoof(rig);
        Tap(rig, Key.C);
        Assert.True(rig.Motor.crouch);
        Assert.Equal(1.5f, rig.Controller.Height, 1);
    }

    [Fact]
    public void Leaving_prone_under_a_low_ceiling_ends_crouched()
    {
        var rig = Rig(WorldWithRoof(1.9f));
        Tap(rig, Key.LeftControl);
        WalkUnderTheRoof(rig);
        // The same key leads back to standing in the open; here there is room for crouching at
        // most, so that is where the player ends.
        Tap(rig, Key.LeftControl);
        Assert.False(rig.Motor.prone);
        Assert.True(rig.Motor.crouch);
        Assert.Equal(1.5f, rig.Controller.Height, 1);
    }

    [Fact]
    public void Under_a_ceiling_too_low_to_crouch_the_player_stays_prone()
    {
        // A roof at 1.0 clears the prone height of 0.7 but not the crouched 1.5.
        var rig = Rig(WorldWithRoof(1.0f));
        Tap(rig, Key.LeftControl);
        WalkUnderTheRoof(rig);
        // Three different keys ask the player to rise, and none of them may succeed.
        Tap(rig, Key.LeftControl);
        Tap(rig, Key.C);
        Tap(rig, Key.Space);
        Assert.True(rig.Motor.prone);
        Assert.False(rig.Motor.crouch);
    }

    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.LeftControl)]
    public void A_jump_press_while_low_gets_the_player_up_instead_of_jumping(Key stance)
    {
        var rig = Rig();
        Tap(rig, stance);
        rig.Run.InputBackend.Tap(Key.Space);
        rig.Step();
        // Taken after the frame that reads the press and before the one in which the motor acts on
        // it, so the comparison covers exactly the frame in which a jump would lift off.
        var before = rig.Position;
        rig.Step();
        Assert.Equal(before, rig.Position);
        // The stance flags change at once, while the capsule's height follows over the next
        // frames.
        Assert.False(rig.Motor.crouch || rig.Motor.prone);
        rig.Step(30);
        Assert.Equal(0, rig.Messages.Jumps);
        Assert.True(rig.Motor.grounded);
        Assert.Equal(2f, rig.Controller.Height, 1);
    }

    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.LeftControl)]
    public void A_run_press_while_walking_low_in_the_open_stands_the_player_up(Key stance)
    {
        var rig = Rig();
        Tap(rig, stance);
        rig.Axes(0f, 1f);
        rig.Step(20);
        // Two frames suffice: one to read the press and one for the motor to act on it.
        Tap(rig, Key.LeftShift, 2);
        Assert.False(rig.Motor.crouch || rig.Motor.prone);
        rig.Step(30);
        Assert.Equal(2f, rig.Controller.Height, 1);
        // The run itself lasts a single frame after a tap, so the player ends up at walking speed.
        Assert.Equal(6f, rig.HorizontalSpeed, 1);
    }

    [Fact]
    public void Prone_handling_switched_off_by_the_scene_still_works_for_the_first_fifth_of_a_second()
    {
        // Not settled first, because the press has to fall within the first 0.2 s.
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero, m => m.movement.canProne = false);
        Tap(rig, Key.LeftControl, 2);
        Assert.True(rig.Motor.prone);
        rig.Step(15);
        Assert.False(rig.Motor.movement.canProne);
    }
}
