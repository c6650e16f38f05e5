using Copperhead.Engine.Core;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.World;

/// <summary>
/// Lets the player act only while an active object tagged "EnableHelper" exists: the motor's control flag,
/// the weapon slots with the weapon in hand and both mouse looks follow that marker, decided anew every
/// physics step. A marker found once is kept; its going inactive freezes the player until it is active again.
/// </summary>
public class EnableHelper : Behaviour
{
    public const string MarkerTag = "EnableHelper";

    public FPScontroller? fpsController;
    public WeaponManager? weaponManager;
    public FPSMouseLook? mouseLook1;
    public FPSMouseLook? mouseLook2;

    private SceneObject? enablerReferenceObject;

    /// <summary>The marker object held, or null.</summary>
    public SceneObject? Marker => enablerReferenceObject;

    protected override void Start()
    {
        enablerReferenceObject = SceneObject.FindWithTag(MarkerTag);
    }

    protected override void FixedUpdate()
    {
        bool mayAct = enablerReferenceObject != null && enablerReferenceObject.ActiveSelf;
        if (mayAct)
        {
            Release();
        }
        else
        {
            Freeze();
        }
        if (enablerReferenceObject == null)
        {
            enablerReferenceObject = SceneObject.FindWithTag(MarkerTag);
        }
    }

    private void Release()
    {
        if (fpsController != null && !fpsController.canControl)
        {
            fpsController.canControl = true;
        }
        if (weaponManager != null && !weaponManager.Enabled && weaponManager.SelectedWeapon is { } weapon && weapon && !weapon.Enabled)
        {
            weaponManager.Enabled = true;
            weapon.Enabled = true;
        }
        if (mouseLook1 != null && mouseLook2 != null && !mouseLook1.Enabled && !mouseLook2.Enabled)
        {
            mouseLook1.Enabled = true;
            mouseLook2.Enabled = true;
        }
    }

    private void Freeze()
    {
        if (fpsController != null && fpsController.canControl)
        {
            fpsController.canControl = false;
        }
        if (weaponManager != null && weaponManager.Enabled && weaponManager.SelectedWeapon is { } weapon && weapon && weapon.Enabled)
        {
            weapon.Enabled = false;
            weaponManager.Enabled = false;
        }
        if (mouseLook1 != null && mouseLook2 != null && mouseLook1.Enabled && mouseLook2.Enabled)
        {
            mouseLook1.Enabled = false;
            mouseLook2.Enabled = false;
        }
    }
}
