using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Hud;

/// <summary>
/// A UI text with the machine gun's loaded bullets; it gives that gun a practically endless supply
/// (999 a clip and 999 in reserve), whatever the weapon's type.
/// </summary>
public class ShowRemainigAmmo : Behaviour
{
    public WeaponScript? weaponscript;
    public UiText? _text;

    private int shown = int.MinValue;

    protected override void Start()
    {
        if (weaponscript == null)
        {
            Log.Warning("ShowRemainigAmmo--> Start: weaponscript is not set on " + Name);
            return;
        }
        weaponscript.machineGun.bulletsPerClip = 999;
        weaponscript.machineGun.clips = 999;
    }

    protected override void Update()
    {
        if (weaponscript == null || _text == null || weaponscript.GunType != gunType.MACHINE_GUN)
        {
            return;
        }
        int left = weaponscript.machineGun.bulletsLeft;
        if (left != shown)
        {
            shown = left;
            _text.Text = left.ToString(CultureInfo.CurrentCulture);
        }
    }
}
