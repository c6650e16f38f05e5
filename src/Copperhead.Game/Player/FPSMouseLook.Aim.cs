using Copperhead.Game.Weapons;

namespace Copperhead.Game.Player;

// The look turns slower while the held weapon is aimed; the held weapon is looked up in every look step,
// so after a switch the aim state follows the weapon now held.
public partial class FPSMouseLook
{
    private WeaponManager? weapManager;
    private WeaponScript? weapScript;

    protected override void Awake()
    {
        // Without weapon slots below the player the look keeps its normal sensitivity.
        weapManager = Transform.Root.GetComponentInChildren<WeaponManager>();
    }

    private bool HeldWeaponAimed()
    {
        weapScript = weapManager is not null ? weapManager.SelectedWeapon : null;
        return weapScript is not null && weapScript.aimed;
    }
}
