/*
 * Runs the machine gun's shots, muzzle flash and reload, and holds the bullet launch that the
 * shotgun and knife use too. The shared pacing turns a fire request into as many shots as are due,
 * each aimed at the aim point, fed from a bullet pool and charged one round. A shot that empties
 * the clip while spare bullets remain leads to a reload after a pause. During a reload isReload
 * keeps out further shots until RefillClip clears it.
 */
using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    private static readonly WaitForSeconds FlashTime = new(0.04f);
    private static readonly WaitForSeconds EmptyClipPause = new(1f);

    private readonly List<SceneObjectPool> bulletPools = new();

    private void MachineGunFrame()
    {
        if (FireRequested && !isReload)
        {
            machineGunFire();
        }
        else
        {
            LetRun();
            machineGun.muzzleFlash?.SetActive(false);
        }
        if (isReload)
        {
            canAim = false;
        }
    }

    private void machineGunFire()
    {
        if (machineGun.bulletsLeft == 0)
        {
            return;
        }
        PaceFrom(machineGun.fireRate);
        // With a fireRate of 0.1 and a frame of 0.25 seconds after a quiet spell, shots are due
        // 0.25, 0.15 and 0.05 seconds back, so three go out and the next is due in 0.05.
        while (ShotDue && machineGun.bulletsLeft != 0)
        {
            machineGunOneShot();
            PaceAdvance(machineGun.fireRate);
        }
    }

    // A shot runs at once; only a clip that runs dry leaves something to wait for.
    private void machineGunOneShot()
    {
        var muzzle = firePoint ?? Transform;
        // Without a fire point the muzzle is the weapon's own transform, so the turn toward the
        // aim point must be undone or the whole model would stay turned.
        var kept = muzzle.Rotation;
        TurnToAimPoint(muzzle);
        FireBullet(machineGun.bullet, muzzle);
        muzzle.Rotation = kept;
        lastShot = Time.GameTime;
        machineGun.bulletsLeft -= 1;
        Play(machineGun.fireSound);
        machineGunMuzzleFlash();
        FireAnimation(sniperToo: true);
        if (Recoil)
        {
            KickView();
            machineGunCameraRecoil();
        }
        if (machineGun.clips >= 1 && machineGun.bulletsLeft == 0)
        {
            noBullets = true;
            StartRoutine(machineGunEmptyClip());
        }
    }

    private IEnumerator machineGunEmptyClip()
    {
        yield return EmptyClipPause;
        // A press of "Reload" may have begun a reload during the pause; a second one must not run
        // beside it.
        if (!isReload)
        {
            StartRoutine(machineGunReload());
        }
    }

    private void machineGunMuzzleFlash()
    {
        var flash = machineGun.muzzleFlash;
        if (flash is not null)
        {
            // A random whole number of degrees, 0 to 358, about the barrel.
            flash.Transform.LocalRotation = Orientation.AngleAxis(Rng.Range(0, 359), new System.Numerics.Vector3(-1f, 0f, 0f));
            flash.SetActive(true);
        }
        if (machineGun.pointLight is not null)
        {
            machineGun.pointLight.Enabled = true;
        }
        After(FlashTime.Seconds, ShotTimer.FlashOff);
    }

    private void machineGunFlashOff()
    {
        machineGun.muzzleFlash?.SetActive(false);
        if (machineGun.pointLight is not null)
        {
            machineGun.pointLight.Enabled = false;
        }
    }

    private IEnumerator machineGunReload()
    {
        aimed = false;
        canAim = false;
        isReload = true;
        weaponAnimation?.Reloading(machineGun.reloadTime);
        sniperAnimation?.Reloading(machineGun.reloadTime);
        Play(machineGun.reloadSound);
        yield return new WaitForSeconds(machineGun.reloadTime);
        // clips counts single spare bullets: with 12 of 30 in the clip and 10 spare, the clip ends
        // at 22 and the stock at 0.
        RefillClip(ref machineGun.clips, ref machineGun.bulletsLeft, machineGun.bulletsPerClip);
    }

    // A copy of the bullet template leaves the muzzle along its forward axis and deals damage. Copies come
    // from the weapon's pool of that template, so an ended bullet flies again instead of a new one.
    private void FireBullet(Transform? template, Transform muzzle)
    {
        if (template is null)
        {
            Log.Warning("WeaponScript--> " + Name + " has no bullet template to fire");
            return;
        }
        var original = template.SceneObject.GetComponent<Bullet>();
        if (original is null)
        {
            Log.Error("WeaponScript--> the bullet template " + template.Name + " carries no Bullet");
            return;
        }
        var copy = BulletPool(template.SceneObject).Take(muzzle.Position, muzzle.Rotation);
        var bullet = copy.GetComponent<Bullet>()!;
        // A pooled copy may still carry the state of its last flight, so it is reset from the
        // template first; doDamage comes after so that the reset cannot overwrite it.
        bullet.ResetFrom(original);
        bullet.doDamage = true;
    }

    /// <summary>
    /// Finds the pool by the template's identity and makes one on first use, so weapons with
    /// several templates never mix their copies.
    /// </summary>
    private SceneObjectPool BulletPool(SceneObject template)
    {
        for (int i = 0; i < bulletPools.Count; i++)
        {
            if (ReferenceEquals(bulletPools[i].Template, template))
            {
                return bulletPools[i];
            }
        }
        var pool = new SceneObjectPool(template);
        bulletPools.Add(pool);
        return pool;
    }
}
