/*
 * Checks the machine gun's firing rate, reloads, muzzle flash and camera recoil through the weapon
 * rig. Rifle builds a gun, applies a test's settings and then places the rig, which fills the
 * clip. Tests press buttons and advance time, then compare bulletsLeft, clips and the state flags.
 * A single-fire gun shoots in the frame of the press, while an automatic one shoots in the frame
 * after, so the latter needs an extra Step before its result is read.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class MachineGunTests
{
    private static (WeaponRig Rig, WeaponScript Gun) Rifle(Action<WeaponScript>? configure = null)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.machineGun.bullet = WeaponRig.BulletTemplate();
        // Settings must be in place before Place starts the components: bulletsLeft, for one, is
        // filled from bulletsPerClip then.
        configure?.Invoke(gun);
        rig.Place();
        return (rig, gun);
    }

    /// <summary>
    /// Counts shots by what is missing from the clip, so it holds only as long as no reload has
    /// moved bullets in.
    /// </summary>
    private static int Fired(WeaponScript gun) => gun.machineGun.bulletsPerClip - gun.machineGun.bulletsLeft;

    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.034f, 1)]
    public void An_automatic_request_fires_as_many_shots_as_the_interval_fits_into_the_frame(float frame, int shots)
    {
        var (rig, gun) = Rifle();
        // The press sets the request; the gun acts on it in the following frame.
        rig.Fire(frame);
        Assert.Equal(0, Fired(gun));
        rig.Step(1, frame);
        Assert.Equal(shots, Fired(gun));
        Assert.Equal(shots, WeaponRig.BulletsInFlight());
        // However many shots the frame held, LastShot ends at the current game time.
        Assert.Equal(Time.GameTime, gun.LastShot, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fire_held_within_the_interval_fires_one_shot_and_a_second_press_within_it_none(bool singleFire)
    {
        var (rig, gun) = Rifle(g =>
        {
            g.singleFire = singleFire;
            g.machineGun.fireRate = 0.5f;
        });
        rig.Run.InputBackend.Press(MouseButton.Left);
        // 20 frames are 0.33 s, inside the 0.5 s interval, so holding adds no second shot.
        rig.Step(20);
        Assert.Equal(1, Fired(gun));
        rig.Run.InputBackend.Release(MouseButton.Left);
        rig.Step();
        // Letting go and pressing again does not reset the interval: less than 0.5 s has passed
        // since the shot.
        rig.Fire();
        rig.Step();
        Assert.Equal(1, Fired(gun));
        // 15 more frames, 0.25 s, carry the gun past the interval, and the next press fires.
        rig.Step(15);
        rig.Fire();
        rig.Step();
        Assert.Equal(2, Fired(gun));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void Holding_fire_keeps_an_automatic_gun_firing_at_its_rate_and_a_single_fire_gun_fires_once(bool singleFire, int shots)
    {
        var (rig, gun) = Rifle(g =>
        {
            g.singleFire = singleFire;
            g.machineGun.fireRate = 0.5f;
        });
        rig.Run.InputBackend.Press(MouseButton.Left);
        // 1.2 s held: shots at once, at 0.5 s and at 1 s.
        rig.Step(72);
        rig.Run.InputBackend.Release(MouseButton.Left);
        // A full second, twice the interval, shows that no request is left over after the release.
        rig.Step(60);
        Assert.Equal(shots, Fired(gun));
    }

    [Fact]
    public void Reload_moves_single_spare_bullets_and_takes_the_reload_time()
    {
        var (rig, gun) = Rifle();
        gun.machineGun.bulletsLeft = 10;
        gun.machineGun.clips = 15;
        // Set by hand so that the reload has an aim to break off.
        gun.aimed = true;
        rig.TapKey(Key.R);
        Assert.True(gun.isReload);
        Assert.False(gun.aimed);
        Assert.False(gun.canAim);
        rig.Run.Advance(0.95f);
        // Bullets move at the end of the reload, not at its start.
        Assert.Equal(10, gun.machineGun.bulletsLeft);
        rig.Run.Advance(0.1f);
        // clips counts single bullets here: all 15 go in, so 10 + 15 = 25 and none remain.
        Assert.Equal(25, gun.machineGun.bulletsLeft);
        Assert.Equal(0, gun.machineGun.clips);
        Assert.False(gun.isReload);
        Assert.True(gun.canAim);
    }

    [Fact]
    public void Reload_with_a_full_clip_or_no_spare_bullets_does_nothing()
    {
        var (rig, gun) = Rifle();
        rig.TapKey(Key.R);
        Assert.False(gun.isReload);
        // Now there is room in the clip, so only the lack of spare bullets can refuse the reload.
        gun.machineGun.bulletsLeft = 3;
        gun.machineGun.clips = 0;
        rig.TapKey(Key.R);
        Assert.False(gun.isReload);
    }

    [Fact]
    public void The_shot_that_empties_the_clip_reloads_a_second_later_with_what_is_left()
    {
        var (rig, gun) = Rifle(g =>
        {
            g.singleFire = true;
            // A clip of two with one spare bullet: two shots empty it, and the reload can bring
            // back only one.
            g.machineGun.bulletsPerClip = 2;
            g.machineGun.clips = 1;
            g.machineGun.fireRate = 0.02f;
        });
        rig.Fire();
        Assert.False(gun.noBullets);
        rig.Step();
        rig.Fire();
        Assert.Equal(0, gun.machineGun.bulletsLeft);
        Assert.True(gun.noBullets);
        rig.Step();
        // A press on the empty clip must neither fire nor push the count below 0.
        rig.Fire();
        Assert.Equal(0, gun.machineGun.bulletsLeft);
        // The reload waits about 1 s after the last shot: not yet begun at 0.9 s, under way at
        // 1.05 s, finished a second later.
        rig.Run.Advance(0.9f);
        Assert.False(gun.isReload);
        rig.Run.Advance(0.15f);
        Assert.True(gun.isReload);
        rig.Run.Advance(1f);
        Assert.Equal(1, gun.machineGun.bulletsLeft);
        Assert.Equal(0, gun.machineGun.clips);
        Assert.False(gun.noBullets);
        // Dry and without spare bullets: nothing fires and noBullets stays clear.
        rig.Step();
        rig.Fire();
        Assert.Equal(0, gun.machineGun.bulletsLeft);
        Assert.False(gun.noBullets);
    }

    [Fact]
    public void The_flash_shows_for_a_shot_and_hides_again()
    {
        var flashObject = (SceneObject?)null;
        var (rig, gun) = Rifle(g =>
        {
            // The flash is made inside the callback because it needs the gun as parent and must be
            // set before the rig is placed.
            flashObject = WeaponRig.Child(g.SceneObject, "Flash", new System.Numerics.Vector3(0f, 0f, 0.6f));
            g.machineGun.muzzleFlash = flashObject;
        });
        // Placing the rig hides the flash, which starts out as an ordinary child.
        Assert.False(flashObject!.ActiveSelf);
        rig.Fire();
        rig.Step();
        Assert.True(flashObject.ActiveSelf);
        rig.Run.Advance(0.05f);
        Assert.False(flashObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_shot_the_camera_stays_and_each_kick_tilts_it_within_range_for_its_hold()
    {
        var (rig, gun) = Rifle(g =>
        {
            g.Recoil = true;
            g.singleFire = true;
        });
        // Recoil is switched on but nothing has fired, so the camera must stay level.
        rig.Step(5);
        Assert.Equal(System.Numerics.Quaternion.Identity, rig.Camera.Transform.LocalRotation);
        for (int shot = 0; shot < 20; shot++)
        {
            rig.Fire();
            var kick = Engine.Math.Orientation.ToEuler(gun.CameraKickTarget);
            // DeltaAngle folds the angle into a signed one, so 354 degrees reads as -6.
            float pitch = Engine.Math.VectorMath.DeltaAngle(0f, kick.X);
            float yaw = Engine.Math.VectorMath.DeltaAngle(0f, kick.Y);
            // Negative pitch is up: a kick lifts the view by up to 6 degrees and never lowers it,
            // while yaw may go either way. The 0.001 absorbs rounding.
            Assert.InRange(pitch, -6.001f, 0.001f);
            Assert.InRange(yaw, -6.001f, 6.001f);
            rig.Run.Advance(0.1f);
            // The hold is over within 0.1 s and the target is level again, so the next kick is
            // measured from zero.
            Assert.Equal(System.Numerics.Quaternion.Identity, gun.CameraKickTarget);
        }
    }

    [Fact]
    public void Once_a_kick_has_settled_the_view_follows_the_look_in_full()
    {
        var (rig, _) = Rifle(g =>
        {
            g.Recoil = true;
            g.singleFire = true;
        });
        rig.Fire();
        // Waits for the kick to settle, so that what is left of it cannot blur the look measured
        // below.
        rig.Run.Advance(1f);
        rig.Run.InputBackend.SetAxis("Mouse Y", 1f);
        rig.Step(5);
        rig.Run.InputBackend.SetAxis("Mouse Y", 0f);
        // One more frame with the axis at 0 lets the camera take up the last look input without
        // adding to it.
        rig.Step();
        // 5 frames of 4 degrees up, and the shot's 0.5 degree lift.
        Assert.Equal(-20.5f, Engine.Math.VectorMath.DeltaAngle(0f, rig.Camera.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void A_reload_by_hand_under_way_keeps_the_empty_clip_reload_from_starting_a_second()
    {
        var (rig, gun) = EmptiedThenReloadedByHand(reloadTime: 2f);
        // The empty-clip reload's wait ends at 1 s and finds the reload under way: it ends at 2 s alone.
        rig.Run.Advance(1.95f);
        Assert.True(gun.isReload);
        rig.Run.Advance(0.1f);
        Assert.False(gun.isReload);
        rig.Run.Advance(1.5f);
        Assert.False(gun.isReload);
        // One bullet moved from 15 spares. The total stays at 15, so the two reloads did not both
        // draw from it.
        Assert.Equal((1, 14), (gun.machineGun.bulletsLeft, gun.machineGun.clips));
    }

    [Fact]
    public void A_reload_by_hand_that_ended_lets_the_empty_clip_reload_run_again_moving_nothing()
    {
        var (rig, gun) = EmptiedThenReloadedByHand(reloadTime: 0.5f);
        rig.Run.Advance(0.6f);
        Assert.False(gun.isReload);
        // At about 1.05 s the empty-clip wait has ended and finds no reload running, so it starts
        // its own.
        rig.Run.Advance(0.45f);
        Assert.True(gun.isReload);
        rig.Run.Advance(0.5f);
        Assert.False(gun.isReload);
        // The one-bullet clip was already full, so the second reload takes its 0.5 s but leaves
        // the 14 spares alone.
        Assert.Equal((1, 14), (gun.machineGun.bulletsLeft, gun.machineGun.clips));
    }

    // A one-bullet clip fired dry, then "Reload" in the next frame.
    private static (WeaponRig Rig, WeaponScript Gun) EmptiedThenReloadedByHand(float reloadTime)
    {
        var (rig, gun) = Rifle(g =>
        {
            g.singleFire = true;
            g.machineGun.bulletsPerClip = 1;
            g.machineGun.reloadTime = reloadTime;
        });
        rig.Fire();
        // The shot that emptied the clip has also begun the wait for the empty-clip reload, which
        // the reload by hand now overlaps.
        Assert.True(gun.noBullets);
        rig.TapKey(Key.R);
        Assert.True(gun.isReload);
        return (rig, gun);
    }
}
