using System.Collections;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    // A stab: the knife's short-reach bullet leaves the fire point along the aim, so it hurts only what is
    // right in front. A stab counts in lastShot only after delayTime.
    private IEnumerator knifeOneShot()
    {
        if (!(Time.GameTime > lastShot + knife.fireRate))
        {
            yield break;
        }
        var muzzle = firePoint ?? Transform;
        TurnToAimPoint(muzzle);
        if (knife.bullet is not null)
        {
            FireBullet(knife.bullet, muzzle);
        }
        Play(knife.fireSound);
        weaponAnimation?.Fire();
        yield return new WaitForSeconds(knife.delayTime);
        lastShot = Time.GameTime;
    }
}
