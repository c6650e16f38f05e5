using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

// Alone, beside the pooled snakes: its steady-state allocation count was seen to pick up bytes now and
// then while other tests ran their own engines at the same time, never when run on its own.
[Collection(nameof(Combat.PooledSnakeTests))]
public class PooledBulletTests
{
    private static (WeaponRig Rig, WeaponScript Gun) Rifle(float fireRate, float life)
    {
        var rig = new WeaponRig();
        var gun = rig.Weapon("Rifle", gunType.MACHINE_GUN);
        gun.machineGun.bullet = WeaponRig.BulletTemplate(speed: 100, life: life);
        gun.machineGun.fireRate = fireRate;
        gun.machineGun.bulletsPerClip = 100_000;
        rig.Place();
        return (rig, gun);
    }

    private static SceneObject Target(out DamageRecorder recorder)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0f, 1.8f, 20f);
        target.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 1f);
        recorder = target.AddComponent<DamageRecorder>();
        return target;
    }

    private static Bullet Shot(WeaponRig rig, float frame)
    {
        rig.Fire(frame);
        rig.Step(1, frame);
        return Assert.Single(EngineObject.FindAllOfType<Bullet>());
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 240f)]
    public void A_bullet_taken_again_flies_hits_damages_and_ends_like_a_fresh_copy(float frame)
    {
        var (rig, _) = Rifle(fireRate: 0.2f, life: 3f);
        var target = Target(out var recorder);

        var first = Shot(rig, frame);
        rig.Run.Advance(0.5f, frame);
        Assert.True(first.HasHit);
        Assert.Equal([20f], recorder.Damage);
        // Two seconds after the hit the copy is handed back, not destroyed.
        rig.Run.Advance(2f, frame);
        Assert.Equal(0, WeaponRig.BulletsInFlight());
        Assert.False(first.SceneObject.IsDestroyed);

        var second = Shot(rig, frame);
        Assert.Same(first, second);
        Assert.False(second.HasHit);
        Assert.True(second.doDamage);
        var muzzle = rig.Manager.SelectedWeapon!.firePoint!.Position;
        rig.Run.Advance(0.05f, frame);
        Assert.True(second.Transform.Position.Z > muzzle.Z + 1f, "the bullet flies from the muzzle again");
        rig.Run.Advance(0.4f, frame);
        Assert.True(second.HasHit);
        Assert.Equal([20f, 20f], recorder.Damage);

        // The third turn starts while the second turn's life request is still pending: that stale request
        // must not end it, only its own life does.
        target.SetActive(false);
        rig.Run.Advance(2f, frame);
        var third = Shot(rig, frame);
        Assert.Same(first, third);
        rig.Run.Advance(1f, frame);
        Assert.True(third.SceneObject.ActiveSelf);
        Assert.False(third.HasHit);
        rig.Run.Advance(2.1f, frame);
        Assert.Equal(0, WeaponRig.BulletsInFlight());
    }

    [Fact]
    public void Steady_full_automatic_fire_allocates_nothing()
    {
        var (rig, gun) = Rifle(fireRate: 0.05f, life: 1f);
        gun.Recoil = true;
        gun.machineGun.muzzleFlash = WeaponRig.Child(gun.firePoint!.SceneObject, "Flash", Vector3.Zero);
        // A wall wide enough that most shots of the climbing, kicked view still find it.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(400f, 400f, 1f);
        var counter = wall.AddComponent<HitCounter>();
        // "Fire" reports a press in every frame it is held, so the rifle fires at its full rate.
        var defaults = Copperhead.Game.GameBindings.Defaults();
        var buttons = defaults.Buttons
            .Select(b => b.Name == "Fire" ? new ButtonBinding { Name = "Fire", MouseButtons = [MouseButton.Left], PressWhileHeld = true } : b)
            .ToList();
        Input.Current = new InputLayer(rig.Run.InputBackend, new InputBindings(defaults.Axes, buttons, defaults.GamepadKeys));
        rig.Run.InputBackend.Press(MouseButton.Left);
        // Past the pool's growth: after a bullet's life and its rest after a hit, every shot reuses a copy.
        rig.Step(400);
        int hits = counter.Hits;
        int left = gun.machineGun.bulletsLeft;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(120);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(40, left - gun.machineGun.bulletsLeft);
        Assert.True(counter.Hits >= hits + 20, "the bullets kept hitting the wall");
        Assert.Equal(0, bytes);
    }
}
