using Copperhead.Engine.Core;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Hud;

/// <summary>Gives a machine gun 999 spare bullets and a 64-round clip whenever it is enabled.</summary>
public class setAmmo : Behaviour
{
    public WeaponScript? _ws;

    protected override void OnEnable()
    {
        if (_ws == null)
        {
            Log.Warning("setAmmo--> OnEnable: _ws is not set on " + Name);
            return;
        }
        _ws.machineGun.clips = 999;
        _ws.machineGun.bulletsPerClip = 64;
    }
}
