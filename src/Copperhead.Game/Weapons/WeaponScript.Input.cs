using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    // "Aim" toggles the aim, "Fire" requests shots while held (automatic) or fires once a press (single fire),
    // "Reload" reloads.
    private void InputStep()
    {
        if (Input.GetButtonDown("Aim") && canAim && !Running)
        {
            aimed = !aimed;
        }
        bool firePressed = ReadTrigger();
        if (firePressed && canFire && !isReload && ClipIsEmpty())
        {
            PlayOnce(emptySound);
        }
        // An automatic weapon keeps asking for shots while "Fire" is held, as a desktop player expects of an
        // assault rifle; fire pacing keeps it to its rate. A single-fire weapon fires once per press.
        fire = (firePressed || triggerHeld) && canFire && !singleFire;
        if (firePressed && canFire && !isReload && singleFire)
        {
            switch (GunType)
            {
                case gunType.MACHINE_GUN:
                    machineGunFire();
                    break;
                case gunType.GRENADE_LAUNCHER:
                    grenadeLauncherFIre();
                    break;
                case gunType.SHOTGUN:
                    shotGunFire();
                    break;
                case gunType.KNIFE:
                    StartRoutine(knifeOneShot());
                    break;
            }
        }
        else if (GunType == gunType.MACHINE_GUN)
        {
            LetRun();
        }
        if (Input.GetButtonDown("Reload") && !isReload)
        {
            if (GunType == gunType.MACHINE_GUN && machineGun.clips >= 1 && machineGun.bulletsLeft != machineGun.bulletsPerClip)
            {
                StartRoutine(machineGunReload());
            }
            else if (GunType == gunType.SHOTGUN && ShotGun.clips >= 1 && ShotGun.bulletsLeft != ShotGun.bulletsPerClip)
            {
                StartRoutine(shotGunReload());
            }
        }
    }

    // A gun with nothing in it clicks when the trigger is pulled; a knife never runs dry.
    private bool ClipIsEmpty() => GunType switch
    {
        gunType.MACHINE_GUN => machineGun.bulletsLeft == 0,
        gunType.SHOTGUN => ShotGun.bulletsLeft == 0,
        gunType.GRENADE_LAUNCHER => grenadeLauncher.ammoCount == 0,
        _ => false,
    };

    /// <summary>
    /// The start of fire pacing: after a quiet spell longer than the interval the schedule jumps to the
    /// start of this frame, so the first request fires at once; a frame longer than the interval then fires
    /// as many shots as the interval fits into it, and a request before the schedule fires nothing.
    /// </summary>
    private void PaceFrom(float interval)
    {
        double now = Time.GameTimeExact;
        if (now - interval > nextFireTime)
        {
            nextFireTime = now - Time.DeltaTime;
        }
    }

    // A shot is due once game time has passed the schedule by more than the rounding of the sums that built
    // it: a frame of exactly two intervals fires two shots, never a third one whose time is this very frame's.
    private const double PaceSlack = 1e-6;

    private bool ShotDue => nextFireTime < Time.GameTimeExact - PaceSlack;

    // Moves the schedule on after a shot; an interval of 0 or less lets one shot out per frame instead of
    // looping for ever.
    private void PaceAdvance(float interval)
    {
        nextFireTime = interval > 0f ? nextFireTime + interval : Time.GameTimeExact;
    }

    private void FireAnimation(bool sniperToo)
    {
        if (!aimed || Aim.playAnimation)
        {
            weaponAnimation?.Fire();
            if (sniperToo)
            {
                sniperAnimation?.Fire();
            }
        }
    }

    private void KickView()
    {
        mouseLook?.Recoil(CameraRecoil.recoilPower);
    }

    // The last step of a reload: single bullets move from the spare stock into the clip.
    private void RefillClip(ref int clips, ref int bulletsLeft, int bulletsPerClip)
    {
        if (clips >= 1)
        {
            int need = bulletsPerClip - bulletsLeft;
            if (clips > need)
            {
                clips -= need;
                bulletsLeft += need;
            }
            else
            {
                bulletsLeft += clips;
                clips = 0;
            }
        }
        noBullets = false;
        canAim = true;
        isReload = false;
        LetRun();
    }
}
