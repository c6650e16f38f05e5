/*
 * Checks a snake enemy from its first wound to the removal of its body, and how it attacks and
 * crawls. A test builds a SnakeRig with the player's position, places snakes, runs a step and only
 * then acts, mostly by sending "ApplyDamage" upwards from a snake's hit box; one test fires real
 * bullets instead. Results are read from the snake's parts and from two shared static places, the
 * log and the settings store, where the score is kept. Waiting is done by advancing the run in
 * game time, so the sums of those advances decide what each later assertion means.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Combat;

public class SnakeTests
{
    /// <summary>
    /// Keeps the two prefixes in log order, so a comparison checks the sequence of calls as well as
    /// their number, while lines from other parts of the game do not disturb it.
    /// </summary>
    private static List<string> EnemyLines() => Log.Entries
        .Where(e => e.Message.StartsWith("[Enemy]", StringComparison.Ordinal) || e.Message.StartsWith("[QuarnEnemy]", StringComparison.Ordinal))
        .Select(e => e.Message).ToList();

    private static float Score() => SettingsStore.Current.GetFloat(GameConstants.CurrentScoreKey);

    /// <summary>
    /// An int, a float and no value at all: the outcome must be the same for the three, since the
    /// message and not its content costs the health.
    /// </summary>
    public static TheoryData<object?> Damages => new() { 25, 0.5f, null };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_snake_of_30_dies_on_the_third_message_whatever_it_carries(object? damage)
    {
        var rig = new SnakeRig(new Vector3(0f, 0f, 40f));
        var snake = SnakeRig.Snake(new Vector3(0f, 0f, 0f));
        rig.Run.Step();

        snake.HitBox.SendMessageUpwards("ApplyDamage", damage);
        snake.HitBox.SendMessageUpwards("ApplyDamage", damage);
        // Two messages take 10 each from 30. Had the carried 25 counted, the second message would
        // already have killed the snake.
        Assert.Equal(10f, snake.Health.getHealth());
        Assert.False(snake.Dying);
        Assert.Equal(0f, Score());

        snake.HitBox.SendMessageUpwards("ApplyDamage", damage);

        Assert.Equal(new[]
        {
            "[QuarnEnemy].ApplyDamage()", "[QuarnEnemy].ApplyDamage()", "[QuarnEnemy].ApplyDamage()",
            "[Enemy].DestroyEnemy()", "[Enemy].SnakeDecay()", "[Enemy].SnakeDead()",
        }, EnemyLines());
        Assert.True(snake.Dying);
        Assert.Equal(1f, Score());
        // Death stops the steering and frees the body: mover, agent and box go off, and the body
        // stops being kinematic so that physics can move it.
        Assert.False(snake.Mover.Enabled);
        Assert.False(snake.Body.IsKinematic);
        Assert.False(snake.Box.Enabled);
        Assert.False(snake.Agent.Enabled);
    }

    [Fact]
    public void Three_bullets_fired_at_a_snake_kill_it()
    {
        var rig = new SnakeRig(new Vector3(0f, 0f, 40f), withSurface: false);
        var snake = SnakeRig.Snake(new Vector3(0f, 0f, 0f));
        var template = SceneObject.CreateDetached("Bullet");
        var bullet = template.AddComponent<Copperhead.Game.Weapons.Bullet>();
        bullet.doDamage = true;
        bullet.impactHoles = false;
        rig.Run.Step(0.02f);

        for (int shot = 1; shot <= 3; shot++)
        {
            Assert.False(snake.Dying);
            // A yaw of a quarter turn swings +Z round to +X, so the bullet starts at x = -5 and
            // heads for the snake at the origin.
            EngineObject.Instantiate(template, new Vector3(-5f, 0.15f, -0.3f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
            rig.Run.Advance(0.1f, 0.02f);
            // Five frames of 0.02 s are enough for a hit, and health then reads 20, 10 and 0 after
            // the three shots. The check at the top of the loop shows the snake alive before each
            // one.
            Assert.Equal(30f - shot * 10f, snake.Health.getHealth());
        }

        Assert.True(snake.Dying);
        Assert.Equal(1f, Score());
    }

    [Fact]
    public void A_dead_snake_falls_limp_and_is_removed_ten_seconds_of_game_time_later()
    {
        var rig = new SnakeRig(new Vector3(0f, 0f, 40f));
        // Health of 10 makes one message fatal, and the height of 2 leaves the body room to fall.
        var snake = SnakeRig.Snake(new Vector3(0f, 2f, 0f), health: 10f);
        rig.Run.Step();

        snake.HitBox.SendMessageUpwards("ApplyDamage", 10);
        rig.Run.Advance(4f);
        // The five seconds at time scale 0 must not count towards the decay: 4 + 5.8 gives 9.8 s
        // of game time and the body is still there, while counting the pause would give 14.8 s.
        // The last 0.3 s brings it to 10.1 s.
        Time.TimeScale = 0f;
        rig.Run.Advance(5f);
        Time.TimeScale = 1f;
        rig.Run.Advance(5.8f);
        Assert.False(snake.Root.IsDestroyed);
        Assert.True(snake.Root.Transform.Position.Y < 1.5f, $"the body did not fall: {snake.Root.Transform.Position}");

        rig.Run.Advance(0.3f);
        Assert.True(snake.Root.IsDestroyed);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 240f)]
    public void A_dead_snake_whose_enemy_behaviour_is_switched_off_is_still_removed_after_ten_seconds(float frame)
    {
        var rig = new SnakeRig(new Vector3(0f, 0f, 40f));
        var snake = SnakeRig.Snake(new Vector3(0f, 2f, 0f), health: 10f);
        var offEarly = SnakeRig.Snake(new Vector3(5f, 2f, 0f), health: 10f);
        rig.Run.Step(frame);

        snake.HitBox.SendMessageUpwards("ApplyDamage", 10);
        offEarly.HitBox.SendMessageUpwards("ApplyDamage", 10);
        // The decay is a wait of the enemy's object: switching the behaviour alone off, at once or
        // half way, leaves it running, and switching it on again does not start it over.
        offEarly.Enemy.Enabled = false;
        rig.Run.Advance(5f, frame);
        snake.Enemy.Enabled = false;
        rig.Run.Advance(3f, frame);
        snake.Enemy.Enabled = true;
        // 5 + 3 + 1.9 makes 9.9 s, just short of the removal, and the next 0.2 s passes it. A
        // decay started over at 8 s would leave the body until about 18 s. The two frame rates
        // show that the wait does not hang on the length of a frame.
        rig.Run.Advance(1.9f, frame);
        Assert.False(snake.Root.IsDestroyed);
        Assert.False(offEarly.Root.IsDestroyed);

        rig.Run.Advance(0.2f, frame);
        Assert.True(snake.Root.IsDestroyed);
        Assert.True(offEarly.Root.IsDestroyed);
    }

    [Fact]
    public void A_dead_snake_switched_off_during_its_decay_stays_when_it_comes_back_and_a_second_death_does_not_put_the_removal_off()
    {
        var rig = new SnakeRig(new Vector3(0f, 0f, 40f));
        var stays = SnakeRig.Snake(new Vector3(0f, 2f, 0f), health: 10f);
        var twice = SnakeRig.Snake(new Vector3(5f, 2f, 0f), health: 10f);
        rig.Run.Step();

        stays.HitBox.SendMessageUpwards("ApplyDamage", 10);
        twice.HitBox.SendMessageUpwards("ApplyDamage", 10);
        rig.Run.Advance(5f);
        twice.HitBox.SendMessageUpwards("ApplyDamage", 10);
        // Deactivating the whole object ends its decay wait, unlike disabling the behaviour alone,
        // and activating it again does not start a new one.
        stays.Root.SetActive(false);
        rig.Run.Step();
        stays.Root.SetActive(true);
        rig.Run.Advance(5.3f);
        // A little over 10.3 s after the first death but only 5.3 s after the second, so a wait
        // renewed by the second death would still be running.
        Assert.True(twice.Root.IsDestroyed, "the first death's decay removes the body");
        rig.Run.Advance(10f);

        Assert.False(stays.Root.IsDestroyed);
        // One point for the snake that stays and two for the other, as a second fatal message
        // scores again.
        Assert.Equal(3f, Score());
    }

    [Fact]
    public void Messages_after_death_repeat_it_and_a_snake_without_its_enemy_only_takes_the_damage()
    {
        var rig = new SnakeRig(new Vector3(0f, 0f, 40f));
        var snake = SnakeRig.Snake(Vector3.Zero, health: 10f);
        var tough = SnakeRig.Snake(new Vector3(5f, 0f, 0f), health: 10f);
        // Without this link the damage still comes off the health, but no death follows: health
        // reaches 0 while the mover stays on and no point is added.
        tough.Root.GetComponent<Copperhead.Game.Combat.BulletHit>()!._Emeny = null;
        rig.Run.Step();

        snake.HitBox.SendMessageUpwards("ApplyDamage", 10);
        snake.HitBox.SendMessageUpwards("ApplyDamage", 10);
        tough.HitBox.SendMessageUpwards("ApplyDamage", 10);

        Assert.Equal(2f, Score());
        Assert.Equal(2, Log.Count(LogLevel.Info, "[Enemy].SnakeDead()"));
        Assert.Equal(0f, tough.Health.getHealth());
        Assert.True(tough.Mover.Enabled);
        Assert.False(tough.Dying);
    }

    /// <summary>
    /// Both ends of the range are shut out: 20 exactly is too far, and a distance of 0, with the
    /// player on the snake's own spot, gives no attack either.
    /// </summary>
    [Theory]
    [InlineData(19.99f, true)]
    [InlineData(20f, false)]
    [InlineData(0f, false)]
    public void The_snake_attacks_only_while_the_player_is_nearer_than_20(float distance, bool attacks)
    {
        var rig = new SnakeRig(new Vector3(distance, 0f, 0f), withSurface: false);
        var snake = SnakeRig.Snake(Vector3.Zero);

        rig.Run.Step(3, 1f / 60f);

        Assert.Equal(attacks, snake.Attacking);
    }

    [Fact]
    public void The_snake_crawls_to_where_the_player_stood_at_its_start_and_not_after_him()
    {
        var rig = new SnakeRig(new Vector3(10f, 0f, 0f));
        var snake = SnakeRig.Snake(new Vector3(-10f, 0f, 0f));
        rig.Run.Step();
        Assert.True(snake.Agent.HasPath);

        // The player moves only after the first step has given the agent its path, so a snake that
        // followed him would drift towards z = 15 and fail the check on Z.
        rig.PlayerObject.Transform.Position = new Vector3(10f, 0f, 15f);
        rig.Run.Advance(3f);
        var halfway = snake.Root.Transform.Position;
        Assert.InRange(halfway.X, -5f, 0f);
        Assert.Equal(0f, halfway.Z, 1);
        rig.Run.Advance(10f);

        Assert.True(Vector3.Distance(snake.Root.Transform.Position, new Vector3(10f, 0f, 0f)) < 0.7f, $"{snake.Root.Transform.Position}");
        Assert.Equal(new Vector3(10f, 0f, 0f), snake.Agent.Destination);
        // The snake has arrived near (10, 0, 0) and the player stands at (10, 0, 15), about 15
        // away and so still within reach of 20.
        Assert.True(snake.Attacking);
    }

    [Fact]
    public void Without_a_player_the_snake_has_no_target_and_stays_put_and_a_lost_target_ends_the_attacks()
    {
        var rig = new SnakeRig(new Vector3(5f, 0f, 0f));
        // The snake finds its player by tag at its start, so the tag has to be gone before the
        // snake is made.
        rig.PlayerObject.Tag = "Untagged";
        var lonely = SnakeRig.Snake(Vector3.Zero);
        rig.Run.Advance(1f);
        Assert.Null(lonely.Mover._Target);
        Assert.False(lonely.Agent.HasPath);
        Assert.False(lonely.Attacking);

        rig.PlayerObject.Tag = "Player";
        var hunter = SnakeRig.Snake(new Vector3(0f, 0f, 10f));
        rig.Run.Step();
        Assert.True(hunter.Attacking);
        EngineObject.Destroy(rig.PlayerObject);
        rig.Run.Step();
        // Stopping the animation ends the attack already playing, so the snake would count as
        // attacking again only if it began a new one in the next two frames, with its target gone.
        hunter.Animation.Stop();
        rig.Run.Step(2, 1f / 60f);
        Assert.False(hunter.Attacking);
    }
}
