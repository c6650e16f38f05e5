/*
 * Checks how FPSMouseLook turns mouse input and recoil into rotation. Look creates the component
 * with the chosen axes and a sensitivity of 4, and the tests feed axis values or recoil, step the
 * run, and read the local angles in degrees.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class FPSMouseLookTests
{
    private static (HeadlessRunner Run, FPSMouseLook Look) Look(FPSMouseLook.RotationAxes axes)
    {
        var run = GameSetup.Headless();
        var look = new SceneObject("Look").AddComponent<FPSMouseLook>();
        look.axes = axes;
        look.sensitivityX = 4f;
        look.sensitivityY = 4f;
        return (run, look);
    }

    // The pitch the transform shows, positive looking up.
    private static float Pitch(FPSMouseLook look) => -VectorMath.DeltaAngle(0f, look.Transform.LocalEulerAngles.X);

    [Fact]
    public void Recoil_lifts_the_view_next_frame_within_the_limit()
    {
        var (run, look) = Look(FPSMouseLook.RotationAxes.MouseY);
        look.Recoil(79f);
        run.Step(0.02f);
        Assert.Equal(79f, Pitch(look), 3);
        look.Recoil(2f);
        // Recoil is only stored until the next frame, so the view has not moved yet. The step then
        // asks for 79 + 2 = 81 and stops at the limit of 80.
        Assert.Equal(79f, Pitch(look), 3);
        run.Step(0.02f);
        Assert.Equal(80f, Pitch(look), 3);
    }

    [Fact]
    public void Looking_down_stops_at_the_lower_limit()
    {
        var (run, look) = Look(FPSMouseLook.RotationAxes.MouseY);
        // An input of -10 at sensitivity 4, held for five frames, asks for far more than 80
        // degrees.
        run.InputBackend.SetAxis("Mouse Y", -10f);
        run.Step(5, 0.02f);
        Assert.Equal(80f, look.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void While_paused_nothing_turns_and_recoil_waits()
    {
        var (run, look) = Look(FPSMouseLook.RotationAxes.MouseXAndY);
        run.InputBackend.SetAxis("Mouse X", 1f);
        Time.TimeScale = 0f;
        look.Recoil(100f);
        run.Step(3, 0.02f);
        Assert.Equal(Quaternion.Identity, look.Transform.LocalRotation);
        Time.TimeScale = 1f;
        run.Step(0.02f);
        // The recoil of 100 given during the pause arrives now, cut to 80. The yaw is 4, one
        // frame's worth, so the mouse input of the three paused frames was not saved up.
        Assert.Equal(80f, Pitch(look), 3);
        Assert.Equal(4f, look.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_yaw_component_eases_into_a_steady_turn()
    {
        var (run, look) = Look(FPSMouseLook.RotationAxes.MouseX);
        run.InputBackend.SetAxis("Mouse X", 1f);
        run.Step(0.02f);
        // The first frame turns by 3, three quarters of the full 4. The second adds the whole 4
        // and reaches 7.
        Assert.Equal(3f, look.Transform.LocalEulerAngles.Y, 3);
        run.Step(0.02f);
        Assert.Equal(7f, look.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(0f, look.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void The_scene_sensitivity_acts_in_the_first_frame_only()
    {
        var (run, look) = Look(FPSMouseLook.RotationAxes.MouseXAndY);
        // This value counts for one frame, giving 15. The component then sets its sensitivity to
        // 4, so the second frame adds only 4 and reaches 19.
        look.sensitivityX = 15f;
        run.InputBackend.SetAxis("Mouse X", 1f);
        run.Step(0.02f);
        Assert.Equal(15f, look.Transform.LocalEulerAngles.Y, 3);
        run.Step(0.02f);
        Assert.Equal(19f, look.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(4f, look.sensitivityX);
    }
}
