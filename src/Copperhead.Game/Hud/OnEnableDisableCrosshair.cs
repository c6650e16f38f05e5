using Copperhead.Engine.Core;

namespace Copperhead.Game.Hud;

/// <summary>Switches the crosshair off while this object is shown (a full-screen scope, say) and on again after.</summary>
public class OnEnableDisableCrosshair : Behaviour
{
    public WeaponCrosshair? _WeaponCrosshair;

    protected override void OnEnable()
    {
        if (_WeaponCrosshair != null)
        {
            _WeaponCrosshair.Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        if (_WeaponCrosshair != null)
        {
            _WeaponCrosshair.Enabled = true;
        }
    }
}
