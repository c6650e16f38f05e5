/*
 * Checks the damage, push and lifetime of an explosion placed at the origin. Target sets boxes
 * along x with a recorder and, if asked, a body; Explode adds the explosion last, and its effects
 * are read after the next steps.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Weapons;

public class ExplosionDamageTests
{
    private static DamageRecorder Target(float x, bool body = false)
    {
        var o = new SceneObject("Target");
        o.Transform.Position = new Vector3(x, 0f, 0f);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        if (body)
        {
            // With gravity off, upward speed can come only from the explosion.
            o.AddComponent<RigidBody>().UseGravity = false;
        }
        return o.AddComponent<DamageRecorder>();
    }

    private static ExplosionDamage Explode(bool isRemote = false)
    {
        var o = new SceneObject("Explosion");
        var e = o.AddComponent<ExplosionDamage>();
        // Set before the first step, since the explosion does its work when the scene steps.
        e.isRemote = isRemote;
        return e;
    }

    [Fact]
    public void Damage_falls_linearly_from_the_centre_to_nothing_at_the_radius()
    {
        var run = GameSetup.Headless();
        // Box centres 0.5 beyond the nearest points 0, 2.5, 4 and 5.2 units from the centre.
        var inside = Target(0.3f);
        var half = Target(3f);
        var fifth = Target(4.5f);
        var beyond = Target(5.7f);
        var explosion = Explode();
        run.Step();
        Assert.Equal([100f], inside.Damage);
        // Damage is 100 x (1 - distance / 5): 2.5 units give 50, 4 units give 20, and 5.2 lie
        // outside the radius.
        Assert.Equal(50f, Assert.Single(half.Damage), 3);
        Assert.Equal(20f, Assert.Single(fifth.Damage), 3);
        Assert.Empty(beyond.Damage);
        run.Advance(2.1f);
        Assert.True(explosion.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_in_range_are_thrown_away_and_up_also_by_a_remote_explosion_which_hurts_nothing(bool isRemote)
    {
        var run = GameSetup.Headless();
        var crate = Target(2f, body: true);
        Explode(isRemote);
        // Three steps of 0.02 s give the physics time to turn the push into velocity.
        run.Step(3, 0.02f);
        var v = crate.GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.X > 0.01f && v.Y > 0.01f, $"the crate should fly away and up: {v}");
        Assert.Equal(isRemote ? 0 : 1, crate.Damage.Count);
    }
}
