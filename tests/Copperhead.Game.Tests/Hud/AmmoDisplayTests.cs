/*
 * Puts an AmmoDisplay on the holder of a weapon rig and checks the ammo box, the weapon bar and
 * the small helper components that hide a shell or fill a weapon's record. A test sets ammo fields
 * by hand, steps the rig, then reads the last GUI pass through HudProbe or the display's own
 * copies. Frame counts matter, because the display copies weapon state and moves its highlight
 * over several frames rather than at once.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Ui;
using Copperhead.Game.Hud;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Hud;

public class AmmoDisplayTests
{
    /// <summary>
    /// Ten pixels in from the right and bottom edges of a 1280 by 720 screen, which gives x 1170
    /// and y 665. AmmoText finds the box by this exact rectangle, so a change of layout has to be
    /// made here too.
    /// </summary>
    private static readonly Engine.Math.Rect AmmoBox = new(1280 - 110, 720 - 55, 100, 45);

    /// <summary>
    /// The order of the slots is their order in allWeapons, which the tests index. Place comes
    /// last, once the weapons and the display are on the rig.
    /// </summary>
    private static (WeaponRig Rig, AmmoDisplay Display) Rig(params (string Name, gunType Type)[] slots)
    {
        var rig = new WeaponRig();
        foreach (var (name, type) in slots)
        {
            rig.Weapon(name, type).machineGun.bullet = WeaponRig.BulletTemplate();
        }
        var display = rig.Holder.AddComponent<AmmoDisplay>();
        rig.Place();
        return (rig, display);
    }

    /// <summary>
    /// Single throws when no entry, or more than one, has the box's rectangle, so a box that is
    /// missing or drawn twice fails the test here.
    /// </summary>
    private static string AmmoText(WeaponRig rig) =>
        HudProbe.Commands(rig.Run).Single(c => c.Rect == AmmoBox).Text!;

    /// <summary>
    /// The unused numbers are set as well, to show they are ignored: the launcher row has 7 and 7
    /// loaded but must print only its 3 grenades, and the knife prints the infinity sign despite
    /// 30, 90 and 3.
    /// </summary>
    [Theory]
    [InlineData(gunType.MACHINE_GUN, 30, 90, 0, "30 | 90")]
    [InlineData(gunType.SHOTGUN, 6, 24, 0, "6 | 24")]
    [InlineData(gunType.GRENADE_LAUNCHER, 7, 7, 3, "3")]
    [InlineData(gunType.KNIFE, 30, 90, 3, "\u221e")]
    public void The_ammo_box_shows_what_the_weapon_in_hand_holds(gunType type, int loaded, int reserve, int grenades, string expected)
    {
        var (rig, _) = Rig(("W", type));
        var w = rig.Manager.allWeapons[0];
        w.machineGun.bulletsLeft = w.ShotGun.bulletsLeft = loaded;
        w.machineGun.clips = w.ShotGun.clips = reserve;
        w.grenadeLauncher.ammoCount = grenades;
        rig.Step();
        Assert.Equal(expected, AmmoText(rig));
    }

    [Fact]
    public void The_box_follows_shots_and_a_switch_to_the_launcher_shows_grenades_alone()
    {
        var (rig, display) = Rig(("MG", gunType.MACHINE_GUN), ("GL", gunType.GRENADE_LAUNCHER));
        var mg = rig.Manager.allWeapons[0];
        mg.machineGun.bulletsPerClip = 30;
        mg.machineGun.bulletsLeft = 30;
        mg.machineGun.clips = 90;
        // The shot leaves in the frame after the click; the box, beside the slots, copies a frame later.
        rig.Fire();
        rig.Step(2);
        Assert.Equal("29 | 90", AmmoText(rig));
        rig.Manager.allWeapons[1].grenadeLauncher.ammoCount = 4;
        rig.TapKey(Key.Alpha2);
        rig.Step();
        Assert.Equal("4", AmmoText(rig));
        // The launcher in hand does not overwrite the bullet copy, which still holds the machine
        // gun's 30 less the one shot.
        Assert.Equal(29, display.BulletsLeft);
    }

    [Fact]
    public void Switched_off_nothing_is_drawn_but_the_copies_and_the_highlight_keep_up()
    {
        var (rig, display) = Rig(("MG", gunType.MACHINE_GUN), ("SG", gunType.SHOTGUN));
        display.display = false;
        rig.Manager.allWeapons[1].ShotGun.clips = 12;
        rig.TapKey(Key.Alpha2);
        // Twenty frames leave room for the old highlight to fall before the selection moves on to
        // the shotgun.
        rig.Step(20);
        Assert.Empty(HudProbe.Commands(rig.Run));
        Assert.Equal(12f, display.Clips);
        Assert.Same(rig.Manager.allWeapons[1], display.CurrentWeapon);
    }

    [Fact]
    public void The_weapon_bar_lists_the_slots_in_order_along_the_top_with_the_one_in_hand_highlighted()
    {
        var (rig, display) = Rig(("MG", gunType.MACHINE_GUN), ("SG", gunType.SHOTGUN), ("Knife", gunType.KNIFE));
        rig.Step(30);
        var bar = HudProbe.Commands(rig.Run).Where(c => c.Rect.Y == 0f && c.Rect.Height == 30f).ToList();
        Assert.Equal(["MG", "SG", "Knife"], bar.Select(c => c.Text));
        // Each box may start up to one pixel before the previous one ends, so touching or rounded
        // edges pass while a real overlap fails.
        Assert.True(bar[0].Rect.X >= 0f && bar[1].Rect.X > bar[0].Rect.XMax - 1f && bar[2].Rect.X > bar[1].Rect.XMax - 1f);
        Assert.Equal(0.9f, bar[0].Tint.A, 2);
        Assert.Equal([0.3f, 0.3f], bar.Skip(1).Select(c => c.Tint.A));
    }

    [Fact]
    public void On_a_switch_every_box_dims_until_the_old_highlight_has_fallen_then_the_new_one_rises()
    {
        var (rig, display) = Rig(("MG", gunType.MACHINE_GUN), ("SG", gunType.SHOTGUN));
        rig.Step(60);
        Assert.Equal(0.9f, display.HighlightOpacity, 3);
        // The key's frame changes the slot; the selection follows in the next frame.
        rig.TapKey(Key.Alpha2);
        var sg = rig.Manager.allWeapons[1];
        int frames = 0;
        // The cap of 20 frames ends the loop if the selection never moves, and the count below
        // then fails instead of the test hanging.
        do
        {
            rig.Step();
            frames++;
            // The shotgun is already in hand here while CurrentWeapon is still the old one, so
            // neither box may be drawn brighter than 0.3.
            if (display.CurrentWeapon != sg)
            {
                Assert.All(HudProbe.Commands(rig.Run).Where(c => c.Rect.Y == 0f), c => Assert.Equal(0.3f, c.Tint.A));
            }
        }
        while (display.CurrentWeapon != sg && frames < 20);
        // From 0.9 the fall to below 0.32 takes nine frames at 60 a second.
        Assert.Equal(9, frames);
        rig.Step(30);
        var bar = HudProbe.Commands(rig.Run).Where(c => c.Rect.Y == 0f).ToList();
        Assert.Equal(0.3f, bar[0].Tint.A);
        Assert.Equal(0.9f, bar[1].Tint.A, 2);
    }

    [Fact]
    public void The_launcher_hides_its_listed_objects_while_empty_and_shows_them_after_a_top_up()
    {
        var (rig, _) = Rig(("GL", gunType.GRENADE_LAUNCHER));
        var gl = rig.Manager.allWeapons[0];
        var shell = WeaponRig.Child(gl.SceneObject, "Grenade", System.Numerics.Vector3.Zero);
        var deactivator = gl.SceneObject.AddComponent<AmmoDeactivator>();
        deactivator.objectsToDeactivate = [shell];
        rig.Step(2, 0.02f);
        // The count has not been touched yet, so this shows that the rig's launcher starts with
        // grenades and the shell is not hidden from the outset.
        Assert.True(shell.ActiveSelf);
        gl.grenadeLauncher.ammoCount = 0;
        rig.Step(1, 0.02f);
        Assert.False(shell.ActiveSelf);
        gl.grenadeLauncher.ammoCount = 1;
        rig.Step(1, 0.02f);
        Assert.True(shell.ActiveSelf);
    }

    [Fact]
    public void The_endless_supply_helpers_write_their_values_into_the_machine_gun_record_whatever_the_type()
    {
        var (rig, _) = Rig(("Knife", gunType.KNIFE), ("MG", gunType.MACHINE_GUN));
        var knife = rig.Manager.allWeapons[0];
        var mg = rig.Manager.allWeapons[1];
        var text = new SceneObject("AmmoText").AddComponent<UiText>();
        var show = new SceneObject("Show").AddComponent<ShowRemainigAmmo>();
        show.weaponscript = knife;
        show._text = text;
        // Built detached so that _ws is set before the object enters the scene and the component
        // first runs.
        var set = SceneObject.CreateDetached("Set").AddComponent<setAmmo>();
        set._ws = mg;
        rig.Run.Scenes.ActiveScene.AddRoot(set.SceneObject);
        rig.Step();
        Assert.Equal((999, 999), (knife.machineGun.bulletsPerClip, knife.machineGun.clips));
        Assert.Equal((64, 999), (mg.machineGun.bulletsPerClip, mg.machineGun.clips));
        // A knife's text is left alone; a machine gun's shows its loaded bullets.
        Assert.Equal("", text.Text);
        show.weaponscript = mg;
        mg.machineGun.bulletsLeft = 17;
        rig.Step();
        Assert.Equal("17", text.Text);
    }
}
