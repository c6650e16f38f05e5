using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Hud;

/// <summary>
/// A weapon lying in the level, on a trigger volume; its object is named like the weapon it gives. The
/// player walking in offers it (or tops up the ammunition of a weapon already carried).
/// </summary>
public class WeaponItem : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    // The player's colliders in the volume: the body and the wider hit zone come and go one by one, and the
    // pick-up stays in reach until the last of them is out.
    private readonly List<Collider> playerInside = new(2);

    public void OnTriggerEnter(Collider other)
    {
        var pickUp = PickUpOf(other);
        if (pickUp is null)
        {
            return;
        }
        if (!playerInside.Contains(other))
        {
            playerInside.Add(other);
        }
        pickUp.AssignWeapon(SceneObject);
    }

    public void OnTriggerExit(Collider other)
    {
        var pickUp = PickUpOf(other);
        if (pickUp is null)
        {
            return;
        }
        playerInside.Remove(other);
        // Leaving one of two overlapping pick-ups keeps the other in reach.
        if (!AnyInsideOf(pickUp) && pickUp.WeaponToPick == SceneObject)
        {
            pickUp.WeaponToPick = null;
        }
    }

    protected override void OnDisable() => playerInside.Clear();

    // Colliders destroyed or moved to another object while inside never say that they left.
    private bool AnyInsideOf(WeaponPickUp pickUp)
    {
        for (int i = playerInside.Count - 1; i >= 0; i--)
        {
            var c = playerInside[i];
            if (c == null || PickUpOf(c) != pickUp)
            {
                playerInside.RemoveAt(i);
            }
        }
        return playerInside.Count > 0;
    }

    private static WeaponPickUp? PickUpOf(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        return root.CompareTag("Player") ? root.GetComponent<WeaponPickUp>() : null;
    }
}
