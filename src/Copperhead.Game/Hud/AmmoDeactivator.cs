/*
 * Start looks up the weapon once on this same object, and each fixed step then matches the listed
 * objects to its grenade count, so they reappear once the count is no longer zero.
 */
using Copperhead.Engine.Core;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Hud;

/// <summary>Hides a list of objects (the grenade on the launcher, say) while its grenade launcher has no grenades.</summary>
public class AmmoDeactivator : Behaviour
{
    public List<SceneObject> objectsToDeactivate = new();

    private WeaponScript? weapScript;

    protected override void Start()
    {
        weapScript = GetComponent<WeaponScript>();
        if (weapScript is null)
        {
            Log.Warning("AmmoDeactivator--> Start: no WeaponScript on " + Name);
        }
    }

    protected override void FixedUpdate()
    {
        // Other gun types leave the list untouched, as does a missing weapon.
        if (weapScript == null || weapScript.GunType != gunType.GRENADE_LAUNCHER)
        {
            return;
        }
        bool loaded = weapScript.grenadeLauncher.ammoCount != 0;
        for (int i = 0; i < objectsToDeactivate.Count; i++)
        {
            var o = objectsToDeactivate[i];
            // Switching only on a difference avoids repeating SetActive each step; empty entries
            // are skipped.
            if (o != null && o.ActiveSelf != loaded)
            {
                o.SetActive(loaded);
            }
        }
    }
}
