/*
 * Puts colliders in the way of a player or a box with health in a headless game, then reads how
 * much health is left. The tests with crawlers share Rig, which wires a trigger zone, a health of
 * 100 and an overlay; the tests with a thrown ball build their own scene without gravity. Each
 * places its objects, steps the engine so that contacts are handled, and only then asserts. A hit
 * takes 5 points, so the remaining health also tells how many hits counted.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Services;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Combat;

public class HitReactionTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the headless engine exists before
        /// the first scene object is made.
        /// </summary>
        public readonly HeadlessRunner Run = GameSetup.Headless();
        public readonly Health Health;
        public readonly PlayHit Hit;
        public readonly BloodBlurEffect Blood;

        public Rig(bool withOverlay = true)
        {
            Log.Clear();
            Health = CombatRig.NewHealth("Player", total: 100f, hit: 5f);
            var zone = new SceneObject("HitZone");
            zone.Transform.Position = new Vector3(0f, 1f, 0f);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1.2f, 2f, 1.2f);
            trigger.IsTrigger = true;
            Hit = zone.AddComponent<PlayHit>();
            Hit._health = Health;
            Blood = new SceneObject("Overlay").AddComponent<BloodBlurEffect>();
            // The overlay object exists either way and only the link to it is dropped, so a test
            // can still check that its fade never began.
            Hit._BloodEffect = withOverlay ? Blood : null;
            new SceneObject("Score").AddComponent<ScoreManager>();
            Run.Step(0.02f);
        }

        /// <summary>
        /// The body is kinematic, so a test moves it by setting its position. The enemy flag alone
        /// decides whether QuarnEnemy is attached, which separates that condition from the tag.
        /// </summary>
        public static SceneObject Crawler(string tag, bool enemy, Vector3 at)
        {
            var o = new SceneObject("Crawler") { Tag = tag };
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 1f);
            o.AddComponent<RigidBody>().IsKinematic = true;
            if (enemy)
            {
                o.AddComponent<QuarnEnemy>();
            }
            return o;
        }
    }

    [Fact]
    public void A_snake_in_the_players_trigger_hurts_once_flashes_the_overlay_and_is_gone_4_seconds_later()
    {
        var rig = new Rig();
        // Starts clear of the zone: the zone reaches x = 0.6, while the crawler's near side is at
        // 3 - 0.2 = 2.8.
        var snake = Rig.Crawler("Blood", enemy: true, new Vector3(3f, 0.15f, 0f));
        rig.Run.Step(0.02f);

        snake.Transform.Position = new Vector3(0.2f, 0.15f, 0f);
        rig.Run.Step(3, 0.02f);

        Assert.Equal(95f, rig.Health.getHealth());
        Assert.True(rig.Blood._Fade);
        Assert.True(rig.Blood.AlphaValue > 0.8f);
        // With the three steps above, at most 3.86 s have passed since contact, so the snake must
        // still exist. The further 0.3 s brings it to about 4.16 s, past the 4 second removal.
        // Health is read again because staying inside must not hurt repeatedly.
        rig.Run.Advance(3.8f, 0.02f);
        Assert.False(snake.IsDestroyed);
        Assert.Equal(95f, rig.Health.getHealth());
        rig.Run.Advance(0.3f, 0.02f);
        Assert.True(snake.IsDestroyed);
        // Removal after a bite must not score as a kill.
        Assert.Equal(0f, SettingsStore.Current.GetFloat(GameConstants.CurrentScoreKey));
    }

    [Fact]
    public void A_snake_that_leaves_and_comes_back_within_the_4_seconds_hurts_again()
    {
        var rig = new Rig();
        var snake = Rig.Crawler("Blood", enemy: true, new Vector3(0.2f, 0.15f, 0f));
        rig.Run.Step(3, 0.02f);
        // Moving to x = 4 ends the overlap, so the return counts as a new entry. All nine steps
        // take 0.18 s, well before the removal: 100 - 5 - 5 = 90.
        snake.Transform.Position = new Vector3(4f, 0.15f, 0f);
        rig.Run.Step(3, 0.02f);
        snake.Transform.Position = new Vector3(0.2f, 0.15f, 0f);
        rig.Run.Step(3, 0.02f);

        Assert.Equal(90f, rig.Health.getHealth());
    }

    /// <summary>
    /// Each row meets one condition and lacks the other: the tag without QuarnEnemy, then
    /// QuarnEnemy without the tag. Waiting 5 s also outlasts the 4 second removal, so a wrongly
    /// scheduled destruction would show.
    /// </summary>
    [Theory]
    [InlineData("Blood", false)]
    [InlineData("Untagged", true)]
    public void Only_a_snake_tagged_as_flesh_counts(string tag, bool enemy)
    {
        var rig = new Rig();
        var other = Rig.Crawler(tag, enemy, new Vector3(0.2f, 0.15f, 0f));

        rig.Run.Advance(5f, 0.02f);

        Assert.Equal(100f, rig.Health.getHealth());
        Assert.False(rig.Blood._Fade);
        Assert.False(other.IsDestroyed);
    }

    [Fact]
    public void Without_the_overlay_the_hit_and_the_removal_still_happen()
    {
        var rig = new Rig(withOverlay: false);
        var snake = Rig.Crawler("Blood", enemy: true, new Vector3(0.2f, 0.15f, 0f));

        rig.Run.Advance(4.2f, 0.02f);

        Assert.Equal(95f, rig.Health.getHealth());
        Assert.True(snake.IsDestroyed);
        Assert.False(rig.Blood._Fade);
    }

    /// <summary>
    /// In 40 steps of 0.02 s the ball could cover 9.6 m at speed 12 and 6.4 m at speed 8, and it
    /// starts 4 m away. The slow ball therefore reaches the player too, and is harmless for its
    /// speed, not for missing.
    /// </summary>
    [Theory]
    [InlineData("Blood", 12f, true)]
    [InlineData("Blood", 8f, false)]
    [InlineData("Untagged", 12f, false)]
    public void Flesh_thrown_hard_at_the_player_hurts_him(string tag, float speed, bool hurts)
    {
        var run = GameSetup.Headless();
        Physics.Gravity = Vector3.Zero;
        var health = CombatRig.NewHealth("Player", total: 100f, hit: 5f);
        var controller = health.SceneObject.AddComponent<CharacterController>();
        controller.Center = new Vector3(0f, 1f, 0f);
        health.SceneObject.AddComponent<PlayHit>()._health = health;
        var ball = new SceneObject("Lump") { Tag = tag };
        ball.Transform.Position = new Vector3(0f, 1f, -4f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        run.Step(0.02f);
        body.Velocity = new Vector3(0f, 0f, speed);

        run.Step(40, 0.02f);

        Assert.Equal(hurts ? 95f : 100f, health.getHealth());
    }

    /// <summary>
    /// The first two rows pin the limit as exclusive: exactly 10 does nothing, 10.01 hurts. The
    /// last shows that speed without the tag is not enough.
    /// </summary>
    public static TheoryData<string, float, bool> Knocks => new()
    {
        { "Blood", 10f, false },
        { "Blood", 10.01f, true },
        { "Untagged", 30f, false },
    };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_body_with_health_is_hurt_by_flesh_faster_than_10(string tag, float speed, bool hurts)
    {
        var run = GameSetup.Headless();
        Physics.Gravity = Vector3.Zero;
        var health = CombatRig.NewHealth("Crate", total: 50f, hit: 5f);
        // The near face is at z = -1 and the ball's front starts at -3.75, a gap of 2.75 m that
        // even speed 10 closes in under 0.3 s of the 0.8 s run.
        health.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        health.SceneObject.AddComponent<BodyCollision>()._health = health;
        var ball = new SceneObject("Ball") { Tag = tag };
        ball.Transform.Position = new Vector3(0f, 0f, -4f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        run.Step(0.02f);
        body.Velocity = new Vector3(0f, 0f, speed);

        run.Step(40, 0.02f);

        Assert.Equal(hurts ? 45f : 50f, health.getHealth());
    }
}
