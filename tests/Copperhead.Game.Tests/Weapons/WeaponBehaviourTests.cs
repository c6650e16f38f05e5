/*
 * Exercises how a held weapon aims, sways, ignores input while paused and is put away in the
 * middle of a reload. Each test sets up its weapons on a WeaponRig before Place, then drives them
 * with button taps and simulated axes over one or more frames. States that input alone would not
 * give, such as running or a pause, are made by setting the motor's Running flag or the static
 * Time.TimeScale.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class WeaponBehaviourTests
{
    [Fact]
    public void Aiming_pulls_the_weapon_and_the_field_of_view_and_running_drops_it_until_a_new_press()
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.Aim.aimPosition = new Vector3(0f, -0.2f, 0.4f);
        gun.Aim.aimBobbingAmount = 0.01f;
        gun.Aim.smoothTime = 0.1f;
        rig.Place();
        rig.Aim();
        Assert.True(gun.aimed);
        // Three seconds are thirty times the smoothing time of 0.1, enough for the view and the
        // pose to come to rest near their targets.
        rig.Run.Advance(3f);
        Assert.Equal(45f, rig.Camera.FieldOfView, 1);
        Assert.True(Vector3.Distance(gun.Transform.LocalPosition, gun.Aim.aimPosition) < 0.01f);
        Assert.Equal(0.01f, rig.Sway.bobbingAmount);

        rig.Motor.Running = true;
        rig.Step();
        Assert.False(gun.aimed);
        // A press while running is not stored up: aimed is still false after running ends, and it
        // takes the fresh press at the end to raise the weapon.
        rig.Aim();
        Assert.False(gun.aimed);
        rig.Motor.Running = false;
        rig.Run.Advance(3f);
        Assert.False(gun.aimed);
        Assert.Equal(65f, rig.Camera.FieldOfView, 1);
        Assert.Equal(0.1f, rig.Sway.bobbingAmount);
        rig.Aim();
        Assert.True(gun.aimed);
    }

    [Fact]
    public void A_zero_smoothing_time_snaps_to_the_aim_even_in_a_frame_of_no_time()
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.Aim.smoothTime = 0f;
        gun.Aim.aimPosition = new Vector3(0f, -0.1f, 0.3f);
        rig.Place();
        rig.Aim();
        // A frame of zero seconds with zero smoothing invites a division of zero by zero. A NaN in
        // the position would make the distance comparison false, so this also shows that the pose
        // stays finite.
        rig.Step(1, 0f);
        Assert.True(Vector3.Distance(gun.Aim.aimPosition, gun.Transform.LocalPosition) < 1e-4f, $"at {gun.Transform.LocalPosition}");
        Assert.Equal(45f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void The_player_marker_finds_the_motor_without_the_tag()
    {
        var rig = new WeaponRig();
        // With the tag gone, the motor has to be found through the Player component. That running
        // ends the aim below proves that it was.
        rig.Root.Tag = "Untagged";
        rig.Root.AddComponent<Copperhead.Game.Combat.Player>();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        // Emptied before placing, so the check at the end sees just the messages logged from
        // creation onwards.
        Engine.Core.Log.Clear();
        rig.Place();
        rig.Aim();
        Assert.True(gun.aimed);
        rig.Motor.Running = true;
        rig.Step();
        Assert.False(gun.aimed);
        Assert.DoesNotContain(Engine.Core.Log.Entries, e => e.Message.Contains("WeaponScript"));
    }

    [Fact]
    public void The_knife_never_aims()
    {
        var rig = new WeaponRig();
        var knife = rig.Weapon("Knife", gunType.KNIFE);
        rig.Place();
        rig.Aim();
        Assert.False(knife.aimed);
        // Firing is still allowed, so the aim is refused because of the weapon's kind and not
        // because it is still being taken out.
        Assert.False(knife.canAim);
        Assert.True(knife.canFire);
    }

    [Fact]
    public void While_paused_the_weapon_ignores_presses_and_does_not_move()
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.singleFire = true;
        gun.machineGun.bullet = WeaponRig.BulletTemplate();
        rig.Place();
        var rest = gun.Transform.LocalPosition;
        Time.TimeScale = 0f;
        // Forward movement draws the weapon back in running time, so an unchanged position shows
        // that the sway stands still as well.
        rig.Run.InputBackend.SetAxis("Vertical", 1f);
        rig.Fire();
        rig.Aim();
        Assert.Equal(40, gun.machineGun.bulletsLeft);
        Assert.False(gun.aimed);
        Assert.Equal(rest, gun.Transform.LocalPosition);
        // TimeScale is static and belongs to no rig, so it is put back by hand.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Moving_forward_nudges_the_weapon_back_and_looking_tilts_it_which_settles_again()
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.Aim.smoothTime = 0.1f;
        rig.Place();
        var rest = gun.Transform.LocalPosition;
        rig.Run.InputBackend.SetAxis("Vertical", 1f);
        rig.Run.InputBackend.SetAxis("Mouse X", 1f);
        rig.Step(30);
        Assert.True(gun.Transform.LocalPosition.Z < rest.Z - 0.01f, $"moving forward should draw the weapon back: {gun.Transform.LocalPosition}");
        Assert.True(gun.Transform.LocalEulerAngles.Y is > 0.5f and < 2.01f, $"looking right should lean the weapon: {gun.Transform.LocalEulerAngles}");
        rig.Run.InputBackend.SetAxis("Vertical", 0f);
        // A trace of look input is left on, and the weapon must still settle. A dot of 0.99999
        // means a half angle of about 0.26 degrees, so the lean left over is at most about half a
        // degree.
        rig.Run.InputBackend.SetAxis("Mouse X", 0.05f);
        rig.Run.Advance(4f);
        Assert.True(Vector3.Distance(rest, gun.Transform.LocalPosition) < 0.01f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, gun.Transform.LocalRotation) > 0.99999f);
    }

    /// <summary>
    /// The rig takes 0.5 seconds to switch weapons. A reload of 0.3 seconds ends inside that time
    /// and fills the clip to 40; one of 1 second is cut off when the object goes inactive, and the
    /// clip keeps its 5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.3f, true)]
    public void A_reload_under_way_at_deselection_refills_only_if_it_ends_before_the_weapon_is_put_away(float reloadTime, bool refills)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.machineGun.reloadTime = reloadTime;
        rig.Weapon("Other", gunType.KNIFE);
        rig.Place();
        gun.machineGun.bulletsLeft = 5;
        gun.machineGun.clips = 100;
        rig.TapKey(Key.R);
        Assert.True(gun.isReload);
        rig.TapKey(Key.Alpha2);
        // The flag drops at once in both cases, so it does not tell whether the refill will still
        // come.
        Assert.False(gun.isReload);
        Assert.False(gun.canFire);
        rig.Run.Advance(1.5f);
        Assert.False(gun.SceneObject.ActiveSelf);
        Assert.Equal(refills ? 40 : 5, gun.machineGun.bulletsLeft);
    }
}
