/*
 * Drives vehicles through simulated time and checks where they end up: a jeep on the ground, a
 * boat on a water line, and a player who boards a jeep and gets out again. The Jeep helper builds
 * the vehicle, input goes in through the runner's input backend, and Advance runs a span of game
 * time in frames of a given length. Axes and pressed keys keep their state until cleared or
 * released, so each phase must undo the input of the one before it, unless carrying it over is the
 * point.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Flow;
using Copperhead.Game.Tests.Player;
using Copperhead.Game.Vehicles;

namespace Copperhead.Game.Tests.Vehicles;

public class DrivingTests
{
    /// <summary>
    /// One set of expected ranges serves 30 to 240 frames a second, so motion that depended on the
    /// frame length would fall outside them.
    /// </summary>
    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 60f, 1f / 144f, 1f / 240f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_jeep_drives_forward_on_the_throttle_turns_with_the_steering_and_stops_on_the_brake(float frame)
    {
        var run = PlayerRig.World();
        var jeep = Jeep(new Vector3(0f, 0.6f, 0f));
        jeep.driving = true;
        run.Step(0.02f);

        run.InputBackend.SetAxis("Vertical", 1f);
        run.Advance(2f, frame);
        var afterStraight = jeep.Transform.Position;
        // The jeep starts at z = 0. Two seconds at the top speed of about 14 would give 28, so 8
        // leaves ample room for the time spent accelerating.
        Assert.True(afterStraight.Z > 8f, $"two seconds of full throttle should cover ground, at {afterStraight}");
        Assert.True(MathF.Abs(afterStraight.X) < 0.1f);
        Assert.InRange(jeep.Speed, 12f, 14.01f);
        // The box built by Jeep is 1.2 high and starts at 0.6, half of that; staying near 0.6
        // shows that the jeep neither sinks nor lifts off.
        Assert.InRange(afterStraight.Y, 0.5f, 0.7f);

        run.InputBackend.SetAxis("Horizontal", 1f);
        // The throttle is still held from the straight, so this second measures a turn under way.
        run.Advance(1f, frame);
        float yaw = jeep.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 55f, 80f);
        Assert.True(jeep.Transform.Position.X > afterStraight.X + 2f, "steering right turns towards +x");

        // Both axes are cleared first, so the brake works without throttle or steering against it.
        run.InputBackend.ClearAxis("Horizontal");
        run.InputBackend.ClearAxis("Vertical");
        run.InputBackend.Press(Key.Space);
        run.Advance(1f, frame);
        // The last argument is a number of decimal places, so the speed must round to 0.00.
        Assert.Equal(0f, jeep.Speed, 2);
        Assert.True(jeep.GetComponent<RigidBody>()!.Velocity.Length() < 0.2f);
        // Upright throughout.
        Assert.Equal(0f, Tilt(jeep.Transform), 1);
    }

    [Fact]
    public void Pulling_back_brakes_then_reverses_and_letting_go_rolls_to_a_stop_without_a_driver_at_the_wheel()
    {
        var run = PlayerRig.World();
        var jeep = Jeep(new Vector3(0f, 0.6f, 0f));
        jeep.driving = true;
        run.Step(0.02f);
        run.InputBackend.SetAxis("Vertical", 1f);
        run.Advance(1f, 0.02f);
        run.InputBackend.SetAxis("Vertical", -1f);
        run.Advance(2f, 0.02f);
        // Speed is signed: two seconds of full back have to use up the forward speed first and
        // then reach the reverse limit, hence the minus.
        Assert.Equal(-jeep.maxReverse, jeep.Speed, 1);

        // The Vertical axis is still at -1. Only ignoring it without a driver lets the jeep roll
        // to a stop; otherwise it would go on reversing.
        jeep.driving = false;
        run.Advance(4f, 0.02f);
        Assert.Equal(0f, jeep.Speed, 2);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-0.3f)]
    public void The_boat_settles_on_its_water_line_and_drives_on_it(float startAbove)
    {
        // The boat is the only object placed here, so nothing but its floating can hold it at the
        // water line, whether it drops in from 2 above or rises from 0.3 below.
        var run = GameSetup.Headless();
        var boat = Jeep(new Vector3(0f, startAbove, 0f), floats: true);
        boat.waterLevel = 0f;
        run.Step(0.02f);
        run.Advance(6f, 0.02f);
        Assert.Equal(0f, boat.Transform.Position.Y, 1);

        boat.driving = true;
        run.InputBackend.SetAxis("Vertical", 1f);
        run.Advance(2f, 0.02f);
        Assert.True(boat.Transform.Position.Z > 8f);
        Assert.Equal(0f, boat.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_player_boards_at_the_trigger_drives_with_the_camera_following_and_leaves_at_the_landing_point()
    {
        var run = PlayerRig.World();
        Log.Clear();
        var score = new SceneObject("Score").AddComponent<ScoreManager>();
        var rig = PlayerRig.Spawn(run, new Vector3(2.5f, 0f, 0f));
        var jeep = Jeep(new Vector3(0f, 0.6f, 0f));
        var vehicle = jeep.SceneObject.AddComponent<Vehicle>();
        var controls = new SceneObject("JeepControls");
        controls.AddComponent<Engine.Ui.Canvas>();
        vehicle.VehicleControls = controls;
        // The tag and the depth of 1 make this the camera expected as Camera.Main once boarding
        // switches its object on.
        var cameraObject = new SceneObject("JeepCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 1f;
        var follow = cameraObject.AddComponent<CameraControl>();
        follow.target = jeep.Transform;
        vehicle.VehicleCameras = cameraObject;
        // Boarding switches the player off through this list. Switching a vehicle off does not
        // undo its lists, so getting out has to bring the player back separately.
        vehicle.DisableOnActive = [rig.Player];
        var landing = new SceneObject("Landing");
        // As a child of the jeep the landing point travels with it, so the player comes out where
        // the jeep stopped and not where it was boarded.
        landing.Transform.SetParent(jeep.Transform, false);
        landing.Transform.LocalPosition = new Vector3(-2.5f, -0.5f, 0f);
        vehicle.PlayerLandingPoint = landing.Transform;
        var manager = new SceneObject("Vehicles").AddComponent<VehicalManager>();
        manager.smgr = score;
        manager.vehicals = [vehicle];
        var seatObject = new SceneObject("Seat");
        seatObject.Transform.SetParent(jeep.Transform, false);
        var trigger = seatObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Six wide and centred on the jeep, the trigger reaches 3 to each side, which takes in the
        // player standing at x = 2.5.
        trigger.Size = new Vector3(6f, 2f, 4f);
        var seat = seatObject.AddComponent<VehicleSeat>();
        seat.manager = manager;
        seat.vehicle = vehicle;
        seat.driver = jeep;
        seat.vehicleName = "jeep";
        rig.Settle();

        Assert.True(seat.InRange);
        Assert.False(cameraObject.ActiveSelf);
        Assert.Contains(GuiTexts(run), t => t == "Press E to drive the jeep");
        run.InputBackend.Tap(Key.E);
        rig.Step();
        Assert.True(seat.Seated);
        Assert.False(rig.Player.ActiveSelf);
        Assert.True(cameraObject.ActiveSelf);
        Assert.Same(camera, Camera.Main);
        Assert.Same(vehicle, manager.currentVehical);
        Assert.Equal(10f, score.currentScore);

        run.InputBackend.SetAxis("Vertical", 1f);
        run.Advance(2f, 0.02f);
        run.InputBackend.ClearAxis("Vertical");
        run.InputBackend.Press(Key.Space);
        run.Advance(1f, 0.02f);
        Assert.True(jeep.Transform.Position.Z > 8f);
        // The camera trails behind and above.
        var behind = jeep.Transform.Position - cameraObject.Transform.Position;
        Assert.True(behind.Z > 5f && cameraObject.Transform.Position.Y > 2f, $"camera at {cameraObject.Transform.Position}, jeep at {jeep.Transform.Position}");

        run.InputBackend.Release(Key.Space);
        // Driving put on another key: E does nothing any more, the new key gets out, and the line names it.
        Assert.True(Input.Current.Rebind("Vehicle", InputControl.Of(Key.V), Copperhead.Game.Player.PlayerBindings.Reserved).Done);
        run.InputBackend.Tap(Key.E);
        rig.Step();
        Assert.True(seat.Seated);
        run.InputBackend.Tap(Key.V);
        rig.Step();
        Assert.False(seat.Seated);
        Assert.Equal("Press V to drive the jeep", seat.BoardText);
        Assert.True(rig.Player.ActiveSelf);
        Assert.False(cameraObject.ActiveSelf);
        Assert.False(jeep.driving);
        Assert.True(Vector3.Distance(landing.Transform.Position, rig.Position) < 0.3f, $"player at {rig.Position}, landing at {landing.Transform.Position}");
        rig.Step(20);
        Assert.True(rig.Controller.IsGrounded);
        // Once out, the same key walks nobody back in unless they stand in the trigger again.
        Assert.Equal(10f, score.currentScore);
    }

    /// <summary>
    /// Builds the jeep or, with floats set, the boat, from the same box and mass. It leaves driving
    /// off: some tests switch it on themselves, while in the boarding test taking the seat has to
    /// do so.
    /// </summary>
    private static VehicleDriver Jeep(Vector3 at, bool floats = false)
    {
        var o = new SceneObject(floats ? "Boat" : "Jeep");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.2f, 3.6f);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 800f;
        var driver = o.AddComponent<VehicleDriver>();
        driver.floats = floats;
        return driver;
    }

    /// <summary>
    /// Adds up pitch and roll in degrees and leaves yaw out, since turning is allowed. Angles above
    /// 180 are folded back first: 359 becomes -1 and counts as a tilt of 1, where the raw value
    /// would look like a vehicle almost turned over.
    /// </summary>
    private static float Tilt(Transform t)
    {
        var e = t.EulerAngles;
        float x = e.X > 180f ? e.X - 360f : e.X;
        float z = e.Z > 180f ? e.Z - 360f : e.Z;
        return MathF.Abs(x) + MathF.Abs(z);
    }

    /// <summary>
    /// Runs one more frame so that the GUI commands reflect the present state, which means that
    /// calling this also moves the game on by 0.02 s. Commands without text give null, hence the
    /// nullable result.
    /// </summary>
    private static IEnumerable<string?> GuiTexts(HeadlessRunner run)
    {
        run.Step(0.02f);
        return ((Engine.Gui.GuiSystem)Engine.Core.EngineLoop.Current.Gui!).Commands.Select(c => c.Text);
    }
}
