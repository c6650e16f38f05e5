/*
 * Checks how choosing a vehicle switches the things around it, without driving: its controls,
 * cameras, driver figure and the sorting order of the canvas above the controls. Build makes a
 * vehicle with these parts, and AssertOn compares them all with one on or off state.
 * VehicalManager switches among the vehicles in its list, the points it awards are read back from
 * the settings store, and LevelManager hides the current vehicle on a win. Lists and links are
 * filled in before the first Step, which puts the listed vehicles into their off state.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;
using Copperhead.Game.Vehicles;

namespace Copperhead.Game.Tests.Vehicles;

public class VehicleSwitchingTests
{
    /// <summary>
    /// Keeps the objects made by Build at hand for checking. Cameras and Driver are null for a
    /// vehicle built without them.
    /// </summary>
    private sealed record Parts(Vehicle Vehicle, SceneObject Controls, SceneObject? Cameras, SceneObject? Driver, Canvas Canvas);

    [Fact]
    public void Choosing_switches_the_others_off_raises_the_canvas_scores_ten_once_per_vehicle_and_remembers_the_choice()
    {
        var run = GameSetup.Headless();
        Log.Clear();
        var score = new SceneObject("Score").AddComponent<ScoreManager>();
        var jeep = Build("Jeep");
        // Built without camera and driver, so switching also has to cope with a vehicle that lacks
        // them.
        var boat = Build("Boat", cameras: false, driver: false);
        // Deliberately left out of manager.vehicals below, to show what happens with a vehicle the
        // manager does not hold.
        var stray = Build("Stray");
        var manager = new SceneObject("Vehicles").AddComponent<VehicalManager>();
        manager.smgr = score;
        manager.vehicals = [jeep.Vehicle, boat.Vehicle];
        // Makes sure there is something to switch off, so the off state checked after the step is
        // the step's doing.
        jeep.Controls.SetActive(true);
        run.Step(0.02f);

        // Everything is off at the level's start.
        AssertOn(jeep, false);
        AssertOn(boat, false);
        Assert.Null(manager.currentVehical);

        manager.ActivateVehicle(jeep.Vehicle);
        AssertOn(jeep, true);
        Assert.Equal(10f, Points());
        Assert.Same(jeep.Vehicle, manager.currentVehical);
        Assert.True(Log.Contains(LogLevel.Info, "Activating Vehicle Named:Jeep"));

        manager.ActivateVehicle(boat.Vehicle);
        AssertOn(jeep, false);
        AssertOn(boat, true);
        Assert.Equal(20f, Points());
        Assert.Same(boat.Vehicle, manager.currentVehical);

        // The one already on: off and on again, but a vehicle's points count once a run.
        manager.ActivateVehicle(boat.Vehicle);
        AssertOn(boat, true);
        Assert.Equal(20f, Points());
        manager.ActivateVehicle(jeep.Vehicle);
        manager.ActivateVehicle(boat.Vehicle);
        Assert.Equal(20f, Points());

        // A vehicle the level does not hold: its points once and the line, nothing else.
        manager.ActivateVehicle(stray.Vehicle);
        manager.ActivateVehicle(stray.Vehicle);
        Assert.Equal(30f, Points());
        Assert.True(Log.Contains(LogLevel.Info, "Activating Vehicle Named:Stray"));
        AssertOn(boat, true);
        Assert.False(stray.Vehicle.VehicleActive);
        // Controls still on and the order still 5, exactly as Build left them: the first step did
        // not switch this vehicle off and choosing it did not raise it.
        Assert.True(stray.Controls.ActiveSelf);
        Assert.Equal(5, stray.Canvas.SortingOrder);
        Assert.Same(boat.Vehicle, manager.currentVehical);

        // By index: no points, and the choice stays what it was.
        manager.ActivateVehicle(0);
        AssertOn(jeep, true);
        AssertOn(boat, false);
        Assert.Equal(30f, Points());
        // The jeep is on while currentVehical still names the boat, so after a choice by index the
        // two must not be taken for the same vehicle.
        Assert.Same(boat.Vehicle, manager.currentVehical);
        // With two vehicles the valid indexes are 0 and 1. Both 2 and -1 lie just outside: each
        // logs one warning, two in all, and leaves the jeep on.
        manager.ActivateVehicle(2);
        manager.ActivateVehicle(-1);
        AssertOn(jeep, true);
        Assert.Equal(2, Log.Count(LogLevel.Warning, "VehicalManager--> ActivateVehicle: there is no vehicle"));
    }

    [Fact]
    public void The_on_and_off_lists_change_once_and_are_not_undone_when_the_vehicle_goes_off()
    {
        var run = GameSetup.Headless();
        var jeep = Build("Jeep");
        var sign = new SceneObject("Sign");
        // The sign starts off and the walker starts on, so each list has a visible change to make.
        sign.SetActive(false);
        var walker = new SceneObject("Walker");
        jeep.Vehicle.enableOnActive = [sign];
        jeep.Vehicle.DisableOnActive = [walker];
        run.Step(0.02f);

        jeep.Vehicle.VehicleActive = true;
        Assert.True(sign.ActiveSelf);
        Assert.False(walker.ActiveSelf);
        // Going off reaches the vehicle's own parts, such as its camera, but leaves both lists as
        // they were; whoever needs those objects back must switch them itself.
        jeep.Vehicle.VehicleActive = false;
        Assert.False(jeep.Vehicle.VehicleActive);
        Assert.True(sign.ActiveSelf);
        Assert.False(walker.ActiveSelf);
        Assert.False(jeep.Cameras!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_level_hides_the_current_vehicle_and_a_lost_one_leaves_it_in_view(bool won)
    {
        var run = GameSetup.Headless();
        var jeep = Build("Jeep");
        var manager = new SceneObject("Vehicles").AddComponent<VehicalManager>();
        manager.vehicals = [jeep.Vehicle];
        var levels = new SceneObject("Levels").AddComponent<LevelManager>();
        levels.vmgr = manager;
        run.Step(0.02f);
        manager.ActivateVehicle(jeep.Vehicle);

        var cause = new SceneObject("Cause");
        if (won)
        {
            levels.levelComplete(cause);
        }
        else
        {
            levels.levelFailed(cause);
        }
        // It is the vehicle's own object that is hidden, not just its controls: a win expects
        // false here, a loss true.
        Assert.Equal(!won, jeep.Vehicle.SceneObject.ActiveSelf);

        // Without a chosen vehicle there is nothing to hide.
        var other = Build("Other");
        manager.vehicals = [other.Vehicle];
        // The list still holds a vehicle but none is chosen, so hiding has to go by currentVehical
        // and accept null.
        manager.currentVehical = null;
        levels.levelComplete(cause);
        Assert.True(other.Vehicle.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reads the score from the settings store and not from the ScoreManager, so the checks cover
    /// what was actually stored.
    /// </summary>
    private static float Points() => SettingsStore.Current.GetFloat(GameConstants.CurrentScoreKey);

    /// <summary>
    /// Requires all parts to agree on one state; parts the vehicle was built without are skipped.
    /// </summary>
    private static void AssertOn(Parts parts, bool on)
    {
        Assert.Equal(on, parts.Vehicle.VehicleActive);
        Assert.Equal(on, parts.Controls.ActiveSelf);
        if (parts.Cameras is { } cameras)
        {
            Assert.Equal(on, cameras.ActiveSelf);
        }
        if (parts.Driver is { } driver)
        {
            Assert.Equal(on, driver.ActiveSelf);
        }
        // On means order 1 and off means 0. Build starts the canvas at 5, so neither value can be
        // left over from the setup.
        Assert.Equal(on ? 1 : 0, parts.Canvas.SortingOrder);
    }

    // A vehicle whose controls sit under a panel that carries the canvas.
    private static Parts Build(string name, bool cameras = true, bool driver = true)
    {
        var root = new SceneObject(name);
        var vehicle = root.AddComponent<Vehicle>();
        var panel = new SceneObject(name + "Ui");
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        var controls = new SceneObject(name + "Controls");
        // The canvas sits on the parent and not on the controls themselves, so the vehicle has to
        // look upwards from its controls to find it.
        controls.Transform.SetParent(panel.Transform, false);
        vehicle.VehicleControls = controls;
        if (cameras)
        {
            vehicle.VehicleCameras = new SceneObject(name + "Camera");
        }
        if (driver)
        {
            vehicle.DriverCharacter = new SceneObject(name + "Driver");
        }
        // Cameras and driver are read back from the vehicle, so the parts left out arrive as null,
        // which AssertOn relies on.
        return new Parts(vehicle, controls, vehicle.VehicleCameras, vehicle.DriverCharacter, canvas);
    }
}
