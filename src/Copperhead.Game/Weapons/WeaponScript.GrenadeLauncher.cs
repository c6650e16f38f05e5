/*
 * Launches grenades and re-arms the launcher after a launch. A request comes from the frame step
 * or straight from a press in the input step, and both check isReload first. Shared fire pacing
 * then decides whether a shot is due, and each shot runs as a routine that launches a copy of the
 * template, spends one round and may start the re-arm, which holds isReload until it ends.
 */
using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    private readonly List<Collider> playerColliders = new();

    private void GrenadeLauncherFrame()
    {
        if (FireRequested && !isReload)
        {
            grenadeLauncherFIre();
        }
        else
        {
            LetRun();
        }
    }

    private void grenadeLauncherFIre()
    {
        if (grenadeLauncher.ammoCount == 0 || !canFire)
        {
            return;
        }
        PaceFrom(grenadeLauncher.reloadTime);
        // After a quiet spell the schedule starts one frame back: with a reloadTime of 1 and a
        // frame of 0.02 seconds, one shot goes out and the next is due in 0.98 seconds.
        while (ShotDue && grenadeLauncher.ammoCount > 0)
        {
            StartRoutine(grenadeLauncherOneShot());
            PaceAdvance(grenadeLauncher.reloadTime);
        }
    }

    private IEnumerator grenadeLauncherOneShot()
    {
        float delay = grenadeLauncher.shotDelay;
        // With a delay, the kick, animation and re-arm come first and the round is spent only
        // after the wait. With a delay of 0 the round is spent first, so the last grenade starts
        // no re-arm.
        if (delay > 0f)
        {
            LaunchEffects();
            StartRoutine(grenadeLauncherReload());
            yield return new WaitForSeconds(delay);
        }
        LaunchGrenade();
        lastShot = Time.GameTime;
        grenadeLauncher.ammoCount -= 1;
        Play(grenadeLauncher.fireSound);
        if (delay == 0f)
        {
            LaunchEffects();
            if (grenadeLauncher.ammoCount >= 1)
            {
                StartRoutine(grenadeLauncherReload());
            }
        }
    }

    private void LaunchEffects()
    {
        FireAnimation(sniperToo: false);
        if (Recoil)
        {
            KickView();
            StartRoutine(grenadeLauncherCameraRecoil());
        }
    }

    // The grenade leaves the muzzle along the weapon's forward axis and passes through the player.
    private void LaunchGrenade()
    {
        var template = grenadeLauncher.projectile;
        if (template is null)
        {
            Log.Warning("WeaponScript--> " + Name + " has no grenade template to launch");
            return;
        }
        var muzzle = firePoint ?? Transform;
        var copy = Instantiate(template, muzzle.Position, muzzle.Rotation);
        if (copy.GetComponent<Projectile>() is { } projectile)
        {
            projectile.isRemote = false;
        }
        else
        {
            Log.Error("WeaponScript--> the grenade template " + template.Name + " carries no Projectile");
        }
        copy.Velocity = Transform.Forward * grenadeLauncher.initialSpeed;
        var grenadeCollider = copy.GetComponent<Collider>();
        if (grenadeCollider is null)
        {
            return;
        }
        // Each grenade brings a new collider, so the pairs have to be ignored again at every
        // launch.
        Transform.Root.SceneObject.GetComponentsInChildren(playerColliders);
        for (int i = 0; i < playerColliders.Count; i++)
        {
            Physics.IgnoreCollision(grenadeCollider, playerColliders[i]);
        }
    }

    // The re-arm after a launch: it blocks firing and moves no ammunition.
    private IEnumerator grenadeLauncherReload()
    {
        // Set before the first wait, so both waits block firing: 0.5 before the reload and 2 for
        // it make 2.5 seconds.
        isReload = true;
        yield return new WaitForSeconds(grenadeLauncher.waitBeforeReload);
        aimed = false;
        weaponAnimation?.Reloading(grenadeLauncher.reloadTime);
        Play(grenadeLauncher.reloadSound);
        yield return new WaitForSeconds(grenadeLauncher.reloadTime);
        isReload = false;
    }
}
