/*
 * Checks the sway of the camera (CameraBob) and of the weapon holder (WalkSway) against the
 * motor's flags. Rig hangs both under one FlagRig, and the tests change the motor's state, step,
 * and measure local positions, mostly through Swing. Both components move in the same steps, so
 * measuring one also advances the other.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class BobbingMotionTests
{
    private static readonly Vector3 CameraRest = new(0f, 1.6f, 0.2f);
    private static readonly Vector3 HolderRest = new(0.3f, -0.2f, 0.5f);

    // Easing at a full step's worth, so the position shows each step's target.
    private static (FlagRig Rig, CameraBob Bob, WalkSway Sway) Rig()
    {
        var rig = new FlagRig();
        var bob = rig.Child("Camera", CameraRest).AddComponent<CameraBob>();
        var sway = rig.Child("WeaponHolder", HolderRest).AddComponent<WalkSway>();
        // At 0.02 s a step, 50 × 0.02 = 1, which is the whole way to the target.
        bob.smooth = 50f;
        sway.smooth = 50f;
        rig.Place();
        return (rig, bob, sway);
    }

    /// <summary>
    /// Returns the widest sideways offset from rest. It also requires z to be 0 after each step,
    /// although the rest positions have 0.2 and 0.5 there, so the motion must already have begun.
    /// </summary>
    private static float Swing(FlagRig rig, Behaviour b, Vector3 rest, int steps)
    {
        float widest = 0f;
        for (int i = 0; i < steps; i++)
        {
            rig.Step();
            var p = b.Transform.LocalPosition;
            widest = MathF.Max(widest, MathF.Abs(p.X - rest.X));
            Assert.Equal(0f, p.Z);
        }
        return widest;
    }

    [Theory]
    [InlineData(false, 0.03f)]
    [InlineData(true, 0.1f)]
    public void Idle_sways_at_a_third_of_the_walking_amplitude(bool walking, float amplitude)
    {
        var (rig, bob, sway) = Rig();
        rig.Motor.Walking = walking;
        // The phase starts at 0, where the target is the rest position itself.
        rig.Step(2);
        // At 0.1 radians a step, 200 steps cover about three full turns, and some step comes close
        // enough to the peak for three decimals.
        Assert.Equal(amplitude, Swing(rig, bob, CameraRest, 200), 3);
        Assert.Equal(amplitude, Swing(rig, sway, HolderRest, 200), 3);
    }

    /// <summary>
    /// 630 steps of 0.1 make 63 radians, about 20 half turns; at half the step it is 31.5 radians
    /// and 10. Each half turn is one change of side.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 20)]
    [InlineData(0.5f, 0.01f, 10)]
    public void A_physics_step_shortened_with_the_time_scale_slows_the_sway_alike(float scale, float step, int halfTurns)
    {
        var (rig, bob, _) = Rig();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        rig.Step();
        int changes = 0;
        float last = bob.Transform.LocalPosition.X - CameraRest.X;
        // 630 steps of 0.1 (or 0.05) radians of phase.
        for (int i = 0; i < 630; i++)
        {
            rig.Step();
            float x = bob.Transform.LocalPosition.X - CameraRest.X;
            // An exact 0 is not counted itself, but the next non-zero value is, so a crossing
            // through 0 counts once.
            if (MathF.Sign(x) != MathF.Sign(last) && x != 0f)
            {
                changes++;
            }
            last = x;
        }
        Assert.InRange(changes, halfTurns - 1, halfTurns + 1);
    }

    [Fact]
    public void Airborne_both_ease_toward_the_parents_origin()
    {
        var (rig, bob, sway) = Rig();
        rig.Step(5);
        rig.Motor.grounded = false;
        rig.Step(5);
        // Exact equality works because each step reaches its target completely.
        Assert.Equal(Vector3.Zero, bob.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, sway.Transform.LocalPosition);
        rig.Motor.grounded = true;
        // Called for its steps and its z check; the width is not used.
        Swing(rig, bob, CameraRest, 80);
        Assert.Equal(CameraRest.Y, bob.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Without_a_motor_on_the_root_the_camera_stays_put_and_says_so()
    {
        var run = GameSetup.Headless();
        var camera = SceneObject.CreateDetached("Camera");
        camera.Transform.LocalPosition = CameraRest;
        camera.AddComponent<CameraBob>();
        Log.Clear();
        // The camera is its own root here, so the search for a motor ends at the camera itself.
        run.Scenes.ActiveScene.AddRoot(camera);
        run.Step(20, 0.02f);
        Assert.Equal(CameraRest, camera.Transform.LocalPosition);
        Assert.Equal(1, Log.Count(LogLevel.Warning, "CameraBob--> Start: no FPScontroller on Camera"));
    }

    [Fact]
    public void A_prone_players_camera_stays_put_while_the_weapon_sways_idle()
    {
        var (rig, bob, sway) = Rig();
        rig.Motor.Walking = true;
        rig.Step(10);
        rig.Motor.prone = true;
        // The step after a change still uses the amplitude chosen before it.
        rig.Step();
        var camera = bob.Transform.LocalPosition;
        float swing = Swing(rig, sway, HolderRest, 200);
        // Walking is still true, yet prone holds the camera completely still over 200 steps and
        // leaves the weapon at the idle amplitude.
        Assert.Equal(camera, bob.Transform.LocalPosition);
        Assert.Equal(0.03f, swing, 3);
    }
}
