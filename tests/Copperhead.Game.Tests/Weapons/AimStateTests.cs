/*
 * Checks that the vertical look sensitivity drops from 4 to 2 while the held weapon is aimed, goes
 * back to 4 on a switch of weapon, and stays at 4 where there are no weapon slots.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class AimStateTests
{
    [Fact]
    public void The_look_slows_while_the_held_weapon_is_aimed_and_follows_a_switch()
    {
        var rig = new WeaponRig();
        var rifle = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        rig.Weapon("Shotgun", gunType.SHOTGUN);
        rig.Place();
        Assert.Equal(4f, rig.Look.sensitivityY);
        rig.Aim();
        Assert.True(rifle.aimed);
        // The look runs before the weapon: it sees the aim in the next frame.
        Assert.Equal(4f, rig.Look.sensitivityY);
        rig.Step();
        Assert.Equal(2f, rig.Look.sensitivityY);
        // Alpha2 brings up the shotgun, which is not aimed, so the slower look must not carry over
        // from the rifle.
        rig.TapKey(Key.Alpha2);
        rig.Step();
        Assert.Equal(4f, rig.Look.sensitivityY);
    }

    [Fact]
    public void Without_weapon_slots_the_normal_sensitivity_applies()
    {
        var run = GameSetup.Headless();
        var look = new SceneObject("Camera").AddComponent<FPSMouseLook>();
        look.axes = FPSMouseLook.RotationAxes.MouseY;
        run.Step();
        Assert.Equal(4f, look.sensitivityY);
    }
}
