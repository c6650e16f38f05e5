/*
 * Fires shells of several pellets and reloads the shotgun. Requests pass through the same pacing
 * as the machine gun's, and each shell due runs as a routine that scatters its pellets, spends one
 * round and, if it emptied the clip with spares left, waits and starts the reload. RefillClip ends
 * the reload and gives back firing and aiming.
 */
using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    private void ShotGunFrame()
    {
        if (FireRequested && !isReload)
        {
            shotGunFire();
        }
        else
        {
            LetRun();
        }
        // The reload routine itself drops only the current aim; this keeps a new one from starting
        // while it runs.
        if (isReload)
        {
            canAim = false;
        }
    }

    private void shotGunFire()
    {
        if (ShotGun.bulletsLeft == 0)
        {
            return;
        }
        PaceFrom(ShotGun.fireRate);
        while (ShotDue && ShotGun.bulletsLeft != 0)
        {
            StartRoutine(shotGunOneShot());
            PaceAdvance(ShotGun.fireRate);
        }
    }

    // One shell: a spread of pellets scattered around the weapon model's forward axis.
    private IEnumerator shotGunOneShot()
    {
        var muzzle = firePoint ?? Transform;
        TurnToAimPoint(muzzle);
        var aimedRotation = muzzle.Rotation;
        // Read once before the loop: the muzzle may be this same transform, and each pellet's
        // scatter would otherwise add to the last one's.
        var weaponRotation = Transform.Rotation;
        for (int i = 0; i < ShotGun.fractions; i++)
        {
            // An errorAngle of 5 keeps each of the three angles between -5 and 5.
            var e = Rng.InsideUnitSphere * ShotGun.errorAngle;
            // The weapon's rotation first, then the scatter about the world axes.
            muzzle.Rotation = Orientation.FromEuler(e) * weaponRotation;
            FireBullet(ShotGun.bullet, muzzle);
        }
        muzzle.Rotation = aimedRotation;
        lastShot = Time.GameTime;
        Play(ShotGun.fireSound);
        ShotGun.bulletsLeft -= 1;
        FireAnimation(sniperToo: false);
        if (Recoil)
        {
            StartRoutine(shotGunCameraRecoil());
            KickView();
        }
        if (ShotGun.clips >= 1 && ShotGun.bulletsLeft == 0)
        {
            noBullets = true;
            yield return EmptyClipPause;
            if (!isReload)
            {
                StartRoutine(shotGunReload());
            }
        }
    }

    private IEnumerator shotGunReload()
    {
        aimed = false;
        isReload = true;
        weaponAnimation?.Reloading(ShotGun.reloadTime);
        Play(ShotGun.reloadSound);
        yield return new WaitForSeconds(ShotGun.reloadTime);
        RefillClip(ref ShotGun.clips, ref ShotGun.bulletsLeft, ShotGun.bulletsPerClip);
    }
}
