using System.Collections;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    private const float RifleKickHold = 0.05f;

    // The ends of the muzzle flash and of the kick, each due at its own game time. One routine of the
    // weapon's own checks them in the routine pass, where a timed routine would have resumed, so a fast
    // rifle starts nothing new per shot; like timed routines, they are dropped when the weapon goes inactive.
    private readonly List<(double Due, ShotTimer What)> shotTimers = new();
    private Routine? shotTimerRoutine;

    private void After(float seconds, ShotTimer what)
    {
        if (shotTimerRoutine is null || shotTimerRoutine.IsDone)
        {
            shotTimers.Clear();
            shotTimerRoutine = StartRoutine(RunShotTimers());
        }
        shotTimers.Add((Time.GameTimeExact + seconds, what));
    }

    private IEnumerator RunShotTimers()
    {
        while (true)
        {
            yield return null;
            EndDueShotTimers(Time.GameTimeExact);
        }
    }

    private void EndDueShotTimers(double now)
    {
        int kept = 0;
        for (int i = 0; i < shotTimers.Count; i++)
        {
            var timer = shotTimers[i];
            if (now >= timer.Due)
            {
                EndShotTimer(timer.What);
            }
            else
            {
                shotTimers[kept++] = timer;
            }
        }
        shotTimers.RemoveRange(kept, shotTimers.Count - kept);
    }

    private void EndShotTimer(ShotTimer what)
    {
        switch (what)
        {
            case ShotTimer.FlashOff:
                machineGunFlashOff();
                break;
            case ShotTimer.KickEnd:
                camPos = camDefaultRotation;
                break;
        }
    }
}
