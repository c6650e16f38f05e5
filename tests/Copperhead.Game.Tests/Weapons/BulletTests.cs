/*
 * Checks a bullet's flight, lifetime and hit by firing copies of the rig's template along z in a
 * headless scene. Box makes the targets, Effect the impact templates and Shoot the copy under
 * test. DamageRecorder components show who received damage, while body velocity and the effects
 * left in the scene show the rest of the hit.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class BulletTests
{
    private static SceneObject Box(string name, string tag, Vector3 at, bool body = false)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        // The box is 1 deep, so its near face lies 0.5 before its position: at z 30 a bullet stops
        // at 29.5.
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        if (body)
        {
            var rb = o.AddComponent<RigidBody>();
            // Without gravity the body moves only when something pushes it.
            rb.UseGravity = false;
        }
        return o;
    }

    private static Bullet Shoot(Vector3 from, bool doDamage = true, params SceneObject[] impacts)
    {
        var template = WeaponRig.BulletTemplate();
        // Impacts are added to the template before it is copied, so the copy starts with them;
        // doDamage is set on the copy alone.
        template.GetComponent<Bullet>()!.impactObjects.AddRange(impacts);
        var copy = EngineObject.Instantiate(template, from, Quaternion.Identity).GetComponent<Bullet>()!;
        copy.doDamage = doDamage;
        return copy;
    }

    /// <summary>
    /// Detached, so a scene search finds only the copies a hit leaves and not these templates.
    /// </summary>
    private static SceneObject Effect(string name) => SceneObject.CreateDetached(name);

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 240f)]
    public void A_bullet_flies_straight_and_is_gone_after_its_life(float frame)
    {
        var run = GameSetup.Headless();
        var bullet = Shoot(Vector3.Zero);
        // The object is kept apart because it is asked about after its destruction.
        var copy = bullet.SceneObject;
        run.Advance(1f, frame);
        Assert.Equal(500f, copy.Transform.Position.Z, 0);
        Assert.Equal(0f, copy.Transform.Position.Y, 4);
        // 3.1 s have passed by then, which is beyond the bullet's life.
        run.Advance(2.1f, frame);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void With_the_time_scale_at_0_nothing_moves()
    {
        var run = GameSetup.Headless();
        var bullet = Shoot(Vector3.Zero);
        run.Step();
        var at = bullet.Transform.Position;
        // The frames still carry 1/60 s each; only the scale stops the flight.
        Time.TimeScale = 0f;
        run.Step(5, 1f / 60f);
        Assert.Equal(at, bullet.Transform.Position);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    public void A_hit_stops_the_bullet_pushes_the_body_leaves_every_matching_effect_and_damages_upwards(float frame)
    {
        var run = GameSetup.Headless();
        var parent = new SceneObject("Snake");
        // Recorders on both parent and child show that one hit reaches the crate and travels up to
        // its parent.
        var parentRecorder = parent.AddComponent<DamageRecorder>();
        var crate = Box("Crate", "Wood", new Vector3(0f, 0f, 30f), body: true);
        crate.Transform.SetParent(parent.Transform, true);
        var recorder = crate.AddComponent<DamageRecorder>();
        var bullet = Shoot(Vector3.Zero, true, Effect("Wood"), Effect("Metal"), Effect("Wood"));
        // At 500 units per second a 1/30 s frame covers almost 17 units, far more than the box's
        // depth. The bullet must therefore test the path between frames, or it would jump over the
        // crate.
        run.Advance(0.2f, frame);
        Assert.True(bullet.HasHit);
        Assert.Equal(29.5f, bullet.Transform.Position.Z, 2);
        Assert.Equal([20f], recorder.Damage);
        Assert.Equal([20f], parentRecorder.Damage);
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Z > 0.01f);
        var effects = EngineObject.FindAllOfType<Transform>().Where(t => t.Name.StartsWith("Wood")).ToList();
        // Both effects named after the crate's tag leave a copy, not just the first match.
        Assert.Equal(2, effects.Count);
        Assert.All(effects, e => Assert.Equal(29.5f, e.Position.Z, 2));
        run.Advance(2.1f, frame);
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void No_message_reaches_the_player_or_comes_from_a_harmless_copy_but_both_still_push(string tag, bool doDamage)
    {
        var run = GameSetup.Headless();
        var target = Box("Target", tag, new Vector3(0f, 0f, 10f), body: true);
        var recorder = target.AddComponent<DamageRecorder>();
        Shoot(Vector3.Zero, doDamage, Effect(tag));
        run.Advance(0.1f);
        Assert.Empty(recorder.Damage);
        Assert.True(target.GetComponent<RigidBody>()!.Velocity.Z > 0.01f);
        // The impact effect is named after the tag and appears in both cases, so only the damage
        // message is held back.
        Assert.Single(EngineObject.FindAllOfType<Transform>(), t => t.Name.StartsWith(tag) && t.SceneObject != target);
    }
}
