/*
 * Lets a player or a jeep move normally for a moment, then sets one of its public settings to
 * positive infinity and keeps running frames. Afterwards positions and velocities must be finite,
 * and the log must hold a single error that names the component which caught the bad value. The
 * log is static and counted as a whole, so it is cleared after the warm-up and before the infinite
 * setting. The player tests go through PlayerRig, while the jeep is built by hand on the same
 * floor.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Game.Player;
using Copperhead.Game.Vehicles;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// A setting made infinite while the game runs turns a move into NaN: the motor and the vehicle catch it
/// where they make it, say so once in the log, and keep a finite place; the physics never sees it.
/// </summary>
public class NonFiniteMoveTests
{
    /// <summary>
    /// The tests step a fixed number of frames, so 30 frames last one second at 1/30 but only an
    /// eighth of a second at 1/240.
    /// </summary>
    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 60f, 1f / 240f };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Counts errors whatever their text, so a second one from another component also breaks the
    /// expected count of one.
    /// </summary>
    private static int Errors() => Log.Entries.Count(e => e.Level == LogLevel.Error);

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_step_offset_made_infinite_at_run_time_leaves_the_player_where_he_was(float frame)
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero);
        rig.FrameTime = frame;
        // FrameTime has to be set first, because Settle works out its frame count from it: 0.2 s
        // is 6 frames at 1/30 and 12 at 1/60.
        rig.Settle();
        rig.Axes(0f, 1f);
        rig.Step(10);
        Log.Clear();
        var before = rig.Position;

        rig.Controller.StepOffset = float.PositiveInfinity;
        rig.Step(30);

        Assert.True(IsFinite(rig.Position), $"the player should stay somewhere, is at {rig.Position}");
        // The forward axis is still held, so a little travel is accepted here instead of an exact
        // match.
        Assert.True(Vector3.Distance(before, rig.Position) < 1f, $"the player should stay near {before}, is at {rig.Position}");
        Assert.True(IsFinite(rig.Motor.movement.velocity));
        Assert.Equal(1, Errors());
        Assert.True(Log.Contains(LogLevel.Error, "FPScontroller--> UpdateFunction"));
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_look_speed_made_infinite_at_run_time_keeps_the_view_and_the_player_where_they_were(float frame)
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero);
        rig.FrameTime = frame;
        var look = rig.Player.AddComponent<FPSMouseLook>();
        look.axes = FPSMouseLook.RotationAxes.MouseX;
        rig.Settle();
        rig.Axes(0f, 1f);
        rig.Step(10);
        Log.Clear();
        var turned = rig.Player.Transform.Rotation;

        // No mouse motion has been set yet, and in float arithmetic zero times infinity is NaN,
        // not zero.
        look.sensitivity = float.PositiveInfinity;
        rig.Step(30);

        Assert.True(IsFinite(rig.Position), $"the player should stay somewhere, is at {rig.Position}");
        Assert.Equal(turned, rig.Player.Transform.Rotation);
        Assert.Equal(1, Errors());
        Assert.True(Log.Contains(LogLevel.Error, "FPSMouseLook--> Update"));

        // A finite speed again turns the view again.
        look.sensitivity = 4f;
        rig.Run.InputBackend.SetAxis("Mouse X", 2f);
        rig.Step(3);
        Assert.NotEqual(turned, rig.Player.Transform.Rotation);
        Assert.True(IsFinite(rig.Position));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_drive_made_infinite_at_run_time_keeps_the_vehicle_finite_and_is_logged_once(float frame)
    {
        var run = PlayerRig.World();
        var o = new SceneObject("Jeep");
        // The box is 1.2 high, so a centre at 0.6 puts its underside exactly on the floor's top at
        // y = 0.
        o.Transform.Position = new Vector3(0f, 0.6f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 3.6f);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 800f;
        var jeep = o.AddComponent<VehicleDriver>();
        jeep.driving = true;
        run.Step(0.02f);
        run.InputBackend.SetAxis("Vertical", 1f);
        run.Advance(0.5f, frame);
        Log.Clear();

        jeep.acceleration = float.PositiveInfinity;
        // With the top speed infinite as well, no finite limit in these settings caps the drive.
        jeep.maxSpeed = float.PositiveInfinity;
        run.Advance(1f, frame);

        Assert.True(IsFinite(o.Transform.Position), $"the jeep should stay somewhere, is at {o.Transform.Position}");
        Assert.True(IsFinite(body.Velocity));
        Assert.True(float.IsFinite(jeep.Speed));
        Assert.Equal(1, Errors());
        Assert.True(Log.Contains(LogLevel.Error, "VehicleDriver--> FixedUpdate"));
    }
}
