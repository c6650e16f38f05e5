/*
 * Drives a shotgun-type weapon through a headless WeaponRig: each test sets up the gun, presses a
 * button or key for one frame, then lets game time pass and reads the shell counters, the bullets
 * in the scene or the camera kick. The Shotgun helper builds the rig, and its callback runs before
 * the rig is placed, so those settings are in place when the creation hooks run. The waits between
 * presses matter, because the gun refuses to fire again too soon and old pellets stay in the scene
 * for their life time.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class ShotGunTests
{
    private static (WeaponRig Rig, WeaponScript Gun) Shotgun(Action<WeaponScript>? configure = null)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Shotgun", gunType.SHOTGUN);
        gun.singleFire = true;
        gun.ShotGun.bullet = WeaponRig.BulletTemplate();
        configure?.Invoke(gun);
        rig.Place();
        return (rig, gun);
    }

    [Fact]
    public void A_shot_takes_one_shell_and_sends_its_pellets_within_the_spread_of_the_weapon()
    {
        var (rig, gun) = Shotgun();
        // Lean the weapon so that its forward axis differs from the line to the aim point.
        rig.Holder.Transform.LocalRotation = Orientation.FromEuler(0f, 20f, 0f);
        for (int shot = 0; shot < 4; shot++)
        {
            rig.Fire();
            var forward = gun.Transform.Forward;
            // The fire point lies about one unit ahead of the camera (0.5 for the weapon and 0.5
            // for the point), so a Z under 2 picks the pellets still at the muzzle.
            var pellets = EngineObject.FindAllOfType<Bullet>().Where(b => !b.HasHit && b.Transform.Position.Z < 2f).ToArray();
            Assert.Equal(5, pellets.Length);
            foreach (var p in pellets)
            {
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // gives NaN and the comparison below would fail, hence the clamp.
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, p.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
                Assert.True(angle <= 3.01f, $"a pellet left {angle} degrees off the weapon's axis");
            }
            Assert.Equal(39 - shot, gun.ShotGun.bulletsLeft);
            // The first wait lets the gun fire again; the second outlasts the template's life of 3
            // seconds, so these pellets are gone before the next count.
            rig.Run.Advance(1.05f);
            rig.Run.Advance(3.1f);
        }
    }

    [Fact]
    public void No_pellets_still_take_a_shell_and_a_second_press_within_the_rate_fires_nothing()
    {
        var (rig, gun) = Shotgun(g => g.ShotGun.fractions = 0);
        rig.Fire();
        Assert.Equal(39, gun.ShotGun.bulletsLeft);
        Assert.Equal(0, WeaponRig.BulletsInFlight());
        // The press after 0.9 seconds is refused and the one after about 1.1 is accepted, so a
        // refused press does not start the wait again.
        rig.Run.Advance(0.9f);
        rig.Fire();
        Assert.Equal(39, gun.ShotGun.bulletsLeft);
        rig.Run.Advance(0.2f);
        rig.Fire();
        Assert.Equal(38, gun.ShotGun.bulletsLeft);
    }

    /// <summary>
    /// The clip holds 40. With 30 loaded there is room for 10: a reserve of 2 gives 32 and 0, a
    /// reserve of 50 gives 40 and 40.
    /// </summary>
    [Theory]
    [InlineData(2, 30, 32, 0)]
    [InlineData(50, 30, 40, 40)]
    public void A_reload_moves_spare_shells_into_the_clip(int spare, int inClip, int clipAfter, int spareAfter)
    {
        var (rig, gun) = Shotgun();
        gun.ShotGun.clips = spare;
        gun.ShotGun.bulletsLeft = inClip;
        gun.aimed = true;
        rig.TapKey(Key.R);
        Assert.True(gun.isReload);
        Assert.False(gun.aimed);
        rig.Step();
        Assert.False(gun.canAim);
        rig.Run.Advance(2.05f);
        Assert.Equal(clipAfter, gun.ShotGun.bulletsLeft);
        Assert.Equal(spareAfter, gun.ShotGun.clips);
        Assert.True(gun.canAim);
    }

    [Fact]
    public void Without_spare_shells_reload_is_ignored()
    {
        var (rig, gun) = Shotgun();
        gun.ShotGun.clips = 0;
        // A clip with room in it shows that the empty reserve stops the reload, not a full clip.
        gun.ShotGun.bulletsLeft = 3;
        rig.TapKey(Key.R);
        Assert.False(gun.isReload);
    }

    [Fact]
    public void The_kick_lifts_six_to_nine_degrees_and_turns_two_to_three_for_a_tenth_of_a_second()
    {
        var (rig, gun) = Shotgun(g => g.Recoil = true);
        for (int shot = 0; shot < 10; shot++)
        {
            rig.Fire();
            var kick = Orientation.ToEuler(gun.CameraKickTarget);
            // DeltaAngle reads an angle given as 353 degrees as -7, so the range works however the
            // Euler angles are wrapped. Upward pitch is negative.
            Assert.InRange(VectorMath.DeltaAngle(0f, kick.X), -9.001f, -5.999f);
            Assert.InRange(VectorMath.DeltaAngle(0f, kick.Y), 1.999f, 3.001f);
            rig.Run.Advance(0.07f);
            Assert.NotEqual(Quaternion.Identity, gun.CameraKickTarget);
            rig.Run.Advance(0.05f);
            Assert.Equal(Quaternion.Identity, gun.CameraKickTarget);
            rig.Run.Advance(1f);
        }
    }
}
