/*
 * Plays the jeep, the boat and the pool in the TestRange scene loaded from the game content, so
 * the cases cover the scene's own placement and wiring and not objects built by the test. Range
 * loads the scene and runs one frame; each test then finds objects by path and moves the player
 * with keys or by setting the position. After a position is set, frames have to pass before a seat
 * is checked or E is tapped, so that the triggers can take notice. Renaming or moving these scene
 * objects can therefore break tests without any change in code.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Vehicles;
using Copperhead.Game.Tests.Hud;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.Vehicles;

/// <summary>The jeep and the boat as the test range holds them.</summary>
public class RangeVehiclesTests
{
    [Fact]
    public void On_the_range_the_player_walks_back_and_left_to_the_jeep_boards_drives_it_west_and_gets_out_beside_it()
    {
        var run = Range();
        var player = SceneObject.FindWithTag("Player")!;
        var jeep = SceneObject.Find("/Vehicles/Jeep")!;
        var seat = SceneObject.Find("/Vehicles/Jeep/Seat")!.GetComponent<VehicleSeat>()!;
        var vehicle = jeep.GetComponent<Vehicle>()!;
        // Camera and controls are reached through the Vehicle component, so these lines also prove
        // that the scene links them to the jeep.
        var jeepCamera = vehicle.VehicleCameras!;
        var controls = vehicle.VehicleControls!;
        Assert.Equal("JeepCamera", jeepCamera.Name);
        Assert.False(jeepCamera.ActiveSelf);
        Assert.False(controls.ActiveSelf);

        // The same keys as the window test: S and A together walk the player diagonally back and left.
        run.InputBackend.Press(Key.S);
        run.InputBackend.Press(Key.A);
        // The player really walks here, so the start position, the walking speed and anything
        // standing in the way all decide whether the seat is reached.
        run.Advance(6f, 1f / 30f);
        run.InputBackend.Release(Key.S);
        run.InputBackend.Release(Key.A);
        run.Step(1f / 30f);
        Assert.True(seat.InRange, $"the player should stand at the jeep, at {player.Transform.Position}");

        var startX = jeep.Transform.Position.X;
        run.InputBackend.Tap(Key.E);
        run.Step(1f / 30f);
        Assert.True(seat.Seated);
        Assert.False(player.ActiveSelf);
        Assert.Same(jeepCamera.GetComponent<Camera>(), Camera.Main);
        Assert.True(controls.ActiveSelf);
        run.InputBackend.Press(Key.W);
        run.Advance(2f, 1f / 30f);
        run.InputBackend.Release(Key.W);
        run.InputBackend.Press(Key.Space);
        run.Advance(1f, 1f / 30f);
        run.InputBackend.Release(Key.Space);
        // West is -x: the jeep must end more than 8 below its starting x, braking included.
        Assert.True(jeep.Transform.Position.X < startX - 8f, $"the jeep should have driven west, at {jeep.Transform.Position}");

        run.InputBackend.Tap(Key.E);
        run.Step(1f / 30f);
        // Half a second lets the player come to rest on the ground before the position and height
        // are checked.
        run.Advance(0.5f, 1f / 30f);
        Assert.True(player.ActiveSelf);
        Assert.False(jeepCamera.ActiveSelf);
        var landing = SceneObject.Find("/Vehicles/Jeep/Landing")!.Transform.Position;
        // Only x and z are compared, because the landing point may hang above the ground; the
        // player's height has its own check below.
        Assert.True(Vector2.Distance(new Vector2(landing.X, landing.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z)) < 0.5f,
            $"the player should stand at the landing point {landing}, at {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.2f);
    }

    [Fact]
    public void The_boat_floats_on_its_pool_and_the_pool_water_flows()
    {
        var run = Range();
        var boat = SceneObject.Find("/Vehicles/Boat")!;
        run.Advance(3f, 1f / 30f);
        // The last argument rounds to one decimal, so the boat may bob slightly around 0.5 but may
        // not sink or climb.
        Assert.Equal(0.5f, boat.Transform.Position.Y, 1);
        var water = SceneObject.Find("/Vehicles/Pool")!.GetComponent<WaterGroup>()!;
        var plane = Assert.Single(water.Planes);
        // Flowing water shows as a texture offset that has moved away from zero, not as a plane
        // that moves.
        Assert.NotEqual(Vector2.Zero, plane.GetComponent<MeshRenderer>()!.Material!.MainTextureOffset);
    }

    [Fact]
    public void The_boat_is_boarded_over_its_curb_driven_across_the_pool_and_left_at_its_landing_point()
    {
        var run = Range();
        var player = SceneObject.FindWithTag("Player")!;
        var boat = SceneObject.Find("/Vehicles/Boat")!;
        var seat = SceneObject.Find("/Vehicles/Boat/Seat")!.GetComponent<VehicleSeat>()!;
        // Just outside the pool's north curb, behind the boat's stern.
        player.Transform.Position = new Vector3(-24f, 0f, -19.2f);
        run.Advance(0.5f, 1f / 30f);
        Assert.True(seat.InRange, $"the boat's seat should reach over the curb, player at {player.Transform.Position}");
        // Taken after the boat has had half a second to settle and before boarding, so the
        // distance below comes from driving alone.
        float startZ = boat.Transform.Position.Z;

        run.InputBackend.Tap(Key.E);
        run.Step(1f / 30f);
        Assert.False(player.ActiveSelf);
        Assert.True(boat.GetComponent<Vehicle>()!.VehicleCameras!.ActiveSelf);
        run.InputBackend.Press(Key.W);
        run.Advance(1f, 1f / 30f);
        run.InputBackend.Release(Key.W);
        run.InputBackend.Press(Key.Space);
        run.Advance(1f, 1f / 30f);
        run.InputBackend.Release(Key.Space);
        // South is -z, so heading across the pool lowers z by more than 3. The height check that
        // follows makes sure the boat is still afloat after the run.
        Assert.True(boat.Transform.Position.Z < startZ - 3f, $"the boat should head south across the pool, at {boat.Transform.Position}");
        Assert.Equal(0.5f, boat.Transform.Position.Y, 1);

        run.InputBackend.Tap(Key.E);
        run.Step(1f / 30f);
        Assert.True(player.ActiveSelf);
        var landing = SceneObject.Find("/Vehicles/Boat/Landing")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(landing.X, landing.Z), new Vector2(player.Transform.Position.X, player.Transform.Position.Z)) < 0.5f);
    }

    // The jeep parked north of the player, the boat south on its pool: E takes the one the player faces,
    // whichever trigger was entered last, and the one line offers that one.
    [Theory]
    [InlineData(0f, "jeep", "jeep then boat")]
    [InlineData(180f, "boat", "jeep then boat")]
    [InlineData(0f, "jeep", "boat then jeep")]
    [InlineData(180f, "boat", "boat then jeep")]
    [InlineData(150f, "boat", "boat then jeep")]
    [InlineData(-30f, "jeep", "jeep then boat")]
    public void Of_two_vehicles_in_reach_E_boards_the_one_the_player_looks_at_and_one_press_boards_or_leaves_one(float yaw, string wanted, string order)
    {
        var run = Range();
        var player = SceneObject.FindWithTag("Player")!;
        var seats = new[] { "Jeep", "Boat" }.Select(v => SceneObject.Find($"/Vehicles/{v}/Seat")!.GetComponent<VehicleSeat>()!).ToArray();
        // Parks the jeep within reach of the boat's boarding spot. From (-24, -19.2) it lies 1
        // towards +x and 2.7 towards +z, a yaw of about 20 degrees, while the boat lies the other
        // way at about 180. The cases of -30 and 150 are therefore off centre, and the nearer
        // direction still has to win.
        SceneObject.Find("/Vehicles/Jeep")!.Transform.Position = new Vector3(-23f, 0.6f, -16.5f);
        run.Advance(0.5f, 1f / 30f);
        player.Transform.Rotation = Orientation.FromEuler(0f, yaw, 0f);
        // Just outside the pool's north curb, behind the boat's stern, beside the jeep: walked in from the
        // side of the vehicle whose trigger is to be entered first.
        player.Transform.Position = order == "jeep then boat" ? new Vector3(-25.6f, 0f, -14f) : new Vector3(-24f, 0f, -21f);
        // These frames let the first trigger register the player before the move to the shared
        // spot brings in the second. Without them both would be entered together and the order
        // under test would be lost.
        run.Advance(0.3f, 1f / 30f);
        player.Transform.Position = new Vector3(-24f, 0f, -19.2f);
        run.Advance(0.3f, 1f / 30f);
        // Being in reach of both is the precondition: with only one seat in range the choice below
        // would prove nothing.
        Assert.All(seats, s => Assert.True(s.InRange, $"{s.vehicleName} should be in reach, player at {player.Transform.Position}"));
        // Single demands exactly one offered seat and returns it, so two offers fail just as none
        // does.
        var offered = Assert.Single(seats, s => s.Offered);
        Assert.Equal(wanted, offered.vehicleName);
        // The whole list of matching labels is compared, so a second boarding line for the other
        // vehicle would fail even if the right one is there.
        Assert.Equal(["Press E to drive the " + wanted], HudProbe.Texts(run, GuiCommandKind.Label).Where(t => t.StartsWith("Press E", StringComparison.Ordinal)));

        run.InputBackend.Tap(Key.E);
        run.Step(1f / 30f);
        // One press may fill only the offered seat, although the other one is in reach as well.
        Assert.Equal([offered], seats.Where(s => s.Seated));
        run.Advance(0.5f, 1f / 30f);
        run.InputBackend.Tap(Key.E);
        run.Step(1f / 30f);
        // The same press that leaves one vehicle must not board the other, which may still be
        // within reach.
        Assert.DoesNotContain(seats, s => s.Seated);
        Assert.True(player.ActiveSelf);
    }

    [Fact]
    public void Getting_in_and_out_of_both_vehicles_again_and_again_scores_ten_for_each_vehicle_once()
    {
        var run = Range();
        var player = SceneObject.FindWithTag("Player")!;
        // Reads the stored score afresh at each call, so it follows the points as they are
        // awarded.
        float Score() => Copperhead.Engine.Services.SettingsStore.Current.GetFloat(Copperhead.Game.Flow.GameConstants.CurrentScoreKey);
        // Each entry is a standing place and a yaw: first the boat's spot facing south, then the
        // jeep's facing north.
        var spots = new[] { (new Vector3(-24f, 0f, -19.2f), 180f), (new Vector3(-13f, 0f, -15.5f), 0f) };
        // Totals after each boarding in the first round: 10 after the boat, 20 after the jeep. In
        // later rounds the total must stay at 20 for both.
        var expected = new[] { 10f, 20f };
        for (int round = 0; round < 3; round++)
        {
            for (int v = 0; v < spots.Length; v++)
            {
                player.Transform.Position = spots[v].Item1;
                player.Transform.Rotation = Orientation.FromEuler(0f, spots[v].Item2, 0f);
                // The player has just been moved, so the seat's trigger needs these frames before
                // E can board.
                run.Advance(0.3f, 1f / 30f);
                run.InputBackend.Tap(Key.E);
                run.Step(1f / 30f);
                Assert.False(player.ActiveSelf, $"round {round}: the player should sit in vehicle {v}");
                Assert.Equal(round == 0 ? expected[v] : 20f, Score());
                run.Advance(0.3f, 1f / 30f);
                run.InputBackend.Tap(Key.E);
                run.Step(1f / 30f);
                Assert.True(player.ActiveSelf);
            }
        }
        Assert.Equal(20f, Score());
    }

    [Fact]
    public void Winning_the_range_level_after_choosing_the_jeep_hides_it()
    {
        var run = Range();
        var manager = SceneObject.Find("/Vehicles")!.GetComponent<VehicalManager>()!;
        var jeep = SceneObject.Find("/Vehicles/Jeep")!;
        // Chooses the jeep through the manager without seating anyone; the choice alone decides
        // what a win hides.
        manager.ActivateVehicle(jeep.GetComponent<Vehicle>());
        // The jeep is passed as the cause of the win, but what gets hidden is the manager's
        // current vehicle, so this also checks that the scene links its LevelManager to that
        // manager.
        SceneObject.Find("/Flow/Levels")!.GetComponent<Copperhead.Game.Flow.LevelManager>()!.levelComplete(jeep);
        Assert.False(jeep.ActiveSelf);
    }

    /// <summary>
    /// Starts a runner on the game content with the range loaded. The load is asserted here so that
    /// a missing scene fails at once and not later as an object that cannot be found, and the
    /// single frame lets the scene's components start before a test touches them.
    /// </summary>
    private static HeadlessRunner Range()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = ContentLoader.FindContentRoot() });
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")));
        run.Step(1f / 30f);
        return run;
    }
}
