/*
 * Checks the knife, whose stab is a short-lived bullet, through the weapon rig. Knife sets up the
 * weapon and its bullet before placing the rig; tests then press fire and read the bullets in
 * flight, LastShot or the damage on a target. Bullet count and LastShot are checked separately
 * because a stab delay sets them apart in time.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class KnifeTests
{
    // By default a stab's bullet stays put for a while, so the bullets in the scene count the stabs.
    private static (WeaponRig Rig, WeaponScript Knife) Knife(float delayTime = 0f, int speed = 0, float life = 5f)
    {
        var rig = new WeaponRig();
        var knife = rig.Weapon("Knife", gunType.KNIFE);
        knife.singleFire = true;
        knife.knife.delayTime = delayTime;
        knife.knife.bullet = WeaponRig.BulletTemplate(speed, life, damage: 50);
        rig.Place();
        return (rig, knife);
    }

    [Fact]
    public void A_stab_goes_through_at_once_then_the_knife_waits_its_rate()
    {
        var (rig, knife) = Knife();
        rig.Run.Advance(0.2f);
        rig.Fire();
        Assert.Equal(1, WeaponRig.BulletsInFlight());
        // The bullet appears with the press, but LastShot is read only after a further frame.
        rig.Step();
        float first = knife.LastShot;
        Assert.True(first > 0f);
        rig.Run.Advance(0.4f);
        // Some 0.4 s after the first stab the press is refused; 0.2 s later it is accepted, so the
        // rate lies between.
        rig.Fire();
        Assert.Equal(1, WeaponRig.BulletsInFlight());
        rig.Run.Advance(0.2f);
        rig.Fire();
        Assert.Equal(2, WeaponRig.BulletsInFlight());
        rig.Step();
        Assert.True(knife.LastShot > first + 0.5f);
    }

    [Fact]
    public void A_stab_counts_only_after_its_delay_so_a_press_meanwhile_stabs_again()
    {
        var (rig, knife) = Knife(delayTime: 1f);
        rig.Fire();
        // -10 is LastShot's value before any stab has counted. The bullet is already out, yet the
        // rate does not block the next press.
        Assert.Equal(-10f, knife.LastShot);
        rig.Run.Advance(0.6f);
        rig.Fire();
        Assert.Equal(2, WeaponRig.BulletsInFlight());
        rig.Run.Advance(0.5f);
        // About 1.1 s after the first press its 1 s delay has run out, and the stab is recorded.
        Assert.True(knife.LastShot > 0.9f);
    }

    [Fact]
    public void Holding_fire_stabs_once_and_the_knife_ignores_reload()
    {
        var (rig, knife) = Knife();
        rig.Run.InputBackend.Press(MouseButton.Left);
        // Two seconds span several stab intervals, and the bullet's 5 s life keeps it countable.
        rig.Run.Advance(2f);
        rig.Run.InputBackend.Release(MouseButton.Left);
        rig.TapKey(Key.R);
        Assert.False(knife.isReload);
        Assert.Equal(1, WeaponRig.BulletsInFlight());
    }

    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(6f, 0)]
    public void A_stab_hurts_only_what_is_right_in_front(float distance, int hits)
    {
        // A stab's reach: 20 units per second for a tenth of a second.
        var (rig, _) = Knife(speed: 20, life: 0.1f);
        var target = new SceneObject("Target");
        // The near face is 0.1 closer than the distance: 1.4 lies within the 2 units of reach, 5.9
        // does not.
        target.Transform.Position = new Vector3(0.3f, 1.5f, 1f + distance);
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        var recorder = target.AddComponent<DamageRecorder>();
        rig.Fire();
        rig.Run.Advance(0.5f);
        Assert.Equal(hits, recorder.Damage.Count);
    }
}
