using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Hud;

/// <summary>
/// A weapon lying in the level, on a trigger volume; its object is named like the weapon it gives. The
/// player walking in offers it (or tops up the ammunition of a weapon already carried).
/// </summary>
public class WeaponItem : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var pickUp = PickUpOf(other);
        pickUp?.AssignWeapon(SceneObject);
    }

    public void OnTriggerExit(Collider other)
    {
        var pickUp = PickUpOf(other);
        // Leaving one of two overlapping pick-ups keeps the other in reach.
        if (pickUp is not null && pickUp.WeaponToPick == SceneObject)
        {
            pickUp.WeaponToPick = null;
        }
    }

    private static WeaponPickUp? PickUpOf(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        return root.CompareTag("Player") ? root.GetComponent<WeaponPickUp>() : null;
    }
}
