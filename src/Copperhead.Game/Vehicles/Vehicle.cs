using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Vehicles;

/// <summary>
/// One of a level's vehicles: the objects that belong to it (its on-screen controls, cameras and driver
/// figure) and two lists of other objects to switch on and off while it is in use. Switching it on shows
/// its controls' canvas above the others (sorting order 1); switching it off puts the canvas back to 0
/// and hides its own objects, but leaves what the two lists changed as it is.
/// </summary>
public class Vehicle : Behaviour
{
    public SceneObject? VehicleObject;
    public SceneObject? VehicleControls;
    public SceneObject? VehicleCameras;
    public Transform? PlayerLandingPoint;
    public SceneObject? DriverCharacter;
    public SceneObject[] enableOnActive = [];
    public SceneObject[] DisableOnActive = [];

    private bool isActive;

    /// <summary>Whether the vehicle is switched on; setting it switches the vehicle on or off.</summary>
    public bool VehicleActive
    {
        get => isActive;
        set
        {
            isActive = value;
            if (value)
            {
                SwitchOn();
            }
            else
            {
                SwitchOff();
            }
        }
    }

    private void SwitchOn()
    {
        SetActive(VehicleControls, true);
        SetActive(VehicleCameras, true);
        SetActive(DriverCharacter, true);
        SetAll(enableOnActive, true);
        SetAll(DisableOnActive, false);
        if (ControlsCanvas() is { } canvas)
        {
            canvas.SortingOrder = 1;
        }
        isActive = true;
    }

    private void SwitchOff()
    {
        SetActive(VehicleControls, false);
        SetActive(VehicleCameras, false);
        SetActive(DriverCharacter, false);
        if (ControlsCanvas() is { } canvas)
        {
            canvas.SortingOrder = 0;
        }
        isActive = false;
    }

    // The first active canvas on the controls' parent or below it; controls without a parent are searched
    // from themselves.
    private Canvas? ControlsCanvas()
    {
        if (VehicleControls == null)
        {
            Log.Warning("Vehicle--> " + Name + ": no VehicleControls set");
            return null;
        }
        var root = VehicleControls.Transform.Parent?.SceneObject ?? VehicleControls;
        return root.GetComponentInChildren<Canvas>();
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target != null)
        {
            target.SetActive(active);
        }
    }

    private void SetAll(SceneObject[]? targets, bool active)
    {
        if (targets is null)
        {
            return;
        }
        foreach (var target in targets)
        {
            if (target == null)
            {
                Log.Warning("Vehicle--> " + Name + ": an empty entry in its lists is skipped");
                continue;
            }
            target.SetActive(active);
        }
    }
}
