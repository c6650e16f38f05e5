using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

/// <summary>
/// Fire pacing as play wears on: a request in a frame of a whole number of intervals fires exactly that many
/// shots, at the start, a quarter of an hour in and an hour in, for every gun that paces and in both fire
/// modes. Game time is moved on with one long frame, so an hour costs nothing.
/// </summary>
public class FirePacingTests
{
    private const float Interval = 0.05f;

    public static TheoryData<gunType, bool, float> Cases()
    {
        var data = new TheoryData<gunType, bool, float>();
        foreach (var type in new[] { gunType.MACHINE_GUN, gunType.SHOTGUN, gunType.GRENADE_LAUNCHER })
        {
            foreach (bool singleFire in new[] { false, true })
            {
                foreach (float playedFor in new[] { 1f, 15f, 3600f })
                {
                    data.Add(type, singleFire, playedFor);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_request_in_a_frame_of_two_or_four_intervals_fires_two_or_four_shots_however_long_the_game_ran(gunType type, bool singleFire, float playedFor)
    {
        var (rig, gun) = Gun(type, singleFire);
        PlayFor(rig, playedFor);
        var fired = new List<int>();
        for (int request = 0; request < 24; request++)
        {
            // A quiet spell longer than the interval and the launcher's re-arm, of a length that varies.
            rig.Step(50 + request % 7, 1f / 60f);
            float frame = request % 2 == 0 ? 0.1f : 0.2f;
            int before = Ammo(gun);
            if (singleFire)
            {
                rig.Fire(frame);
            }
            else
            {
                // The press sets the request; the gun acts on it in the following frame.
                rig.Fire(1f / 60f);
                rig.Step(1, frame);
            }
            fired.Add(before - Ammo(gun));
        }
        Assert.All(fired.Select((shots, i) => (shots, i)), f => Assert.Equal(f.i % 2 == 0 ? 2 : 4, f.shots));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 240f)]
    public void Held_an_hour_into_the_game_the_rifle_keeps_its_rate_at_any_frame_rate(float frame)
    {
        var (rig, gun) = Gun(gunType.MACHINE_GUN, singleFire: false);
        PlayFor(rig, 3600f);
        int before = Ammo(gun);
        rig.Run.InputBackend.Press(MouseButton.Left);
        // Five seconds held: a shot every 0.05 s, the first at once.
        int frames = (int)MathF.Round(5f / frame);
        rig.Step(frames, frame);
        rig.Run.InputBackend.Release(MouseButton.Left);
        rig.Step(10, frame);
        int shots = before - Ammo(gun);
        Assert.Equal(100, shots);
    }

    private static (WeaponRig Rig, WeaponScript Gun) Gun(gunType type, bool singleFire)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Gun", type);
        gun.singleFire = singleFire;
        gun.machineGun.bullet = WeaponRig.BulletTemplate();
        gun.machineGun.fireRate = Interval;
        gun.machineGun.bulletsPerClip = 10000;
        gun.machineGun.clips = 0;
        gun.ShotGun.bullet = WeaponRig.BulletTemplate();
        gun.ShotGun.fractions = 1;
        gun.ShotGun.fireRate = Interval;
        gun.ShotGun.bulletsPerClip = 10000;
        gun.ShotGun.clips = 0;
        gun.grenadeLauncher.reloadTime = Interval;
        gun.grenadeLauncher.waitBeforeReload = 0f;
        gun.grenadeLauncher.ammoCount = 10000;
        rig.Place();
        return (rig, gun);
    }

    // One long frame carries game time forward; the frame cap is lifted for it alone.
    private static void PlayFor(WeaponRig rig, float seconds)
    {
        float cap = Time.MaximumDeltaTime;
        Time.MaximumDeltaTime = seconds + 1f;
        rig.Step(1, seconds - Time.GameTime);
        Time.MaximumDeltaTime = cap;
        rig.Step(30, 1f / 60f);
        Assert.InRange(Time.GameTimeExact, seconds, seconds + 1.0);
    }

    private static int Ammo(WeaponScript gun) => gun.GunType switch
    {
        gunType.MACHINE_GUN => gun.machineGun.bulletsLeft,
        gunType.SHOTGUN => gun.ShotGun.bulletsLeft,
        _ => gun.grenadeLauncher.ammoCount,
    };
}
