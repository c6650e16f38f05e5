/*
 * Checks the grenade launcher together with the grenades and explosions it produces. Launcher
 * builds the chain from explosion template to grenade template to weapon, lets the test change it,
 * and only then places the rig. Tests press fire, advance time and count the live grenades and
 * explosions in the scene. Ammunition, the isReload flag and the explosion's position and rotation
 * show which path was taken.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class GrenadeLauncherTests
{
    private static (WeaponRig Rig, WeaponScript Launcher) Launcher(Action<WeaponScript, Projectile>? configure = null)
    {
        var rig = new WeaponRig();
        var launcher = rig.Weapon("Launcher", gunType.GRENADE_LAUNCHER);
        launcher.singleFire = true;
        // The templates stay detached, so Grenades and Explosions count only launched copies.
        var explosion = SceneObject.CreateDetached("Explosion");
        explosion.AddComponent<ExplosionDamage>();
        var grenade = SceneObject.CreateDetached("Grenade");
        var body = grenade.AddComponent<RigidBody>();
        // No gravity keeps the flight level, so a grenade meets a wall at a height and time that
        // are easy to foresee.
        body.UseGravity = false;
        body.Bounciness = 0.5f;
        grenade.AddComponent<SphereCollider>().Radius = 0.1f;
        var projectile = grenade.AddComponent<Projectile>();
        projectile.explosion = explosion;
        // The launcher is given the grenade's body, not its object.
        launcher.grenadeLauncher.projectile = body;
        // Runs after the defaults and before Place, so a test's changes are there when the
        // components start.
        configure?.Invoke(launcher, projectile);
        rig.Place();
        return (rig, launcher);
    }

    private static ExplosionDamage[] Explosions() => EngineObject.FindAllOfType<ExplosionDamage>();

    private static Projectile[] Grenades() => EngineObject.FindAllOfType<Projectile>();

    private static void Wall(float z)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, z);
        // The wall is 1 thick: its near face is at z - 0.5, so 5.5 for a wall at 6.
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
    }

    [Fact]
    public void A_grenade_that_touches_nothing_explodes_after_its_time_out_unturned_and_the_launcher_re_arms()
    {
        var (rig, launcher) = Launcher();
        rig.Fire();
        Assert.Equal(19, launcher.grenadeLauncher.ammoCount);
        var grenade = Assert.Single(Grenades());
        // The re-arm uses the same flag as a reload; while it is set, a press launches nothing.
        Assert.True(launcher.isReload);
        rig.Step();
        Assert.True(grenade.GetComponent<RigidBody>()!.Velocity.Z > 19f);
        rig.Run.Advance(0.5f);
        // About 0.5 s after the shot the launcher is still re-arming, so the count stays at 19. It
        // is ready again by about 1.1 s.
        rig.Fire();
        Assert.Equal(19, launcher.grenadeLauncher.ammoCount);
        rig.Run.Advance(0.6f);
        Assert.False(launcher.isReload);
        Assert.Empty(Explosions());
        rig.Run.Advance(2f);
        var explosion = Assert.Single(Explosions());
        // No contact means no surface to turn to, so the rotation stays identity.
        Assert.Equal(Quaternion.Identity, explosion.Transform.Rotation);
        Assert.True(grenade.SceneObject.IsDestroyed);
        Assert.True(explosion.Transform.Position.Z > 50f);
    }

    [Fact]
    public void A_grenade_explodes_at_its_first_contact_turned_onto_the_surface()
    {
        var (rig, _) = Launcher();
        Wall(6f);
        rig.Fire();
        // At over 19 units per second 0.4 s is enough to reach the wall, and well short of the
        // time-out.
        rig.Run.Advance(0.4f);
        var explosion = Assert.Single(Explosions());
        Assert.True(explosion.Transform.Position.Z is > 4.5f and < 6f, $"exploded at {explosion.Transform.Position}");
        var up = Vector3.Transform(Vector3.UnitY, explosion.Transform.Rotation);
        // A dot product of 0.95 allows a tilt of about 18 degrees from the wall's normal.
        Assert.True(Vector3.Dot(up, -Vector3.UnitZ) > 0.95f, $"the explosion's up should face back off the wall: {up}");
    }

    [Fact]
    public void With_a_destroy_delay_the_grenade_bounces_on_and_explodes_at_the_delay()
    {
        var (rig, _) = Launcher((_, p) => p.destroyDelay = 2f);
        Wall(11f);
        rig.Fire();
        rig.Run.Advance(1f);
        var grenade = Assert.Single(Grenades());
        // An all-zero quaternion is the value before any contact, so this proves that the grenade
        // touched the wall without exploding.
        Assert.NotEqual(new Quaternion(0f, 0f, 0f, 0f), grenade.ContactRotation);
        Assert.True(grenade.GetComponent<RigidBody>()!.Velocity.Z < 0f, "the grenade should bounce back off the wall");
        Assert.Empty(Explosions());
        rig.Run.Advance(1.1f);
        Assert.Single(Explosions());
    }

    [Fact]
    public void The_last_grenade_has_no_re_arm_and_then_presses_do_nothing()
    {
        var (rig, launcher) = Launcher((l, _) => l.grenadeLauncher.ammoCount = 1);
        rig.Fire();
        Assert.Equal(0, launcher.grenadeLauncher.ammoCount);
        // With no grenade left there is nothing to re-arm for, so the flag stays clear.
        Assert.False(launcher.isReload);
        rig.Run.Advance(1.5f);
        rig.Fire();
        Assert.Equal(0, launcher.grenadeLauncher.ammoCount);
        // The one grenade may be flying or may have exploded by now. Counting both kinds together
        // gives one either way, and two if the second press had launched.
        Assert.Single(EngineObject.FindAllOfType<Projectile>().Concat<Behaviour>(Explosions()));
    }

    [Fact]
    public void With_a_shot_delay_the_re_arm_starts_at_the_press_and_the_grenade_leaves_later()
    {
        var (rig, launcher) = Launcher((l, _) =>
        {
            l.grenadeLauncher.shotDelay = 0.3f;
            l.Recoil = true;
        });
        rig.Fire();
        Assert.True(launcher.isReload);
        Assert.NotEqual(new Quaternion(0f, 0f, 0f, 0f), launcher.CameraKickTarget);
        Assert.Empty(Grenades());
        // The grenade is taken from the ammunition when it leaves, not at the press. The checks at
        // 0.25 s and 0.35 s enclose the 0.3 s delay.
        Assert.Equal(20, launcher.grenadeLauncher.ammoCount);
        rig.Run.Advance(0.25f);
        Assert.Empty(Grenades());
        rig.Run.Advance(0.1f);
        Assert.Single(Grenades());
        Assert.Equal(19, launcher.grenadeLauncher.ammoCount);
    }

    [Fact]
    public void The_grenade_passes_through_the_player_that_launched_it()
    {
        // Moves the fire point back so that the grenade starts behind the shield, a collider
        // belonging to the player, and has to cross it.
        var (rig, _) = Launcher((l, _) => l.firePoint!.LocalPosition = new Vector3(0f, 0f, -1f));
        var shield = WeaponRig.Child(rig.Root, "Shield", new Vector3(0.3f, 1.5f, 0.6f));
        shield.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        rig.Fire();
        rig.Run.Advance(0.5f);
        Assert.Empty(Explosions());
        Assert.True(Grenades()[0].Transform.Position.Z > 5f);
    }
}
