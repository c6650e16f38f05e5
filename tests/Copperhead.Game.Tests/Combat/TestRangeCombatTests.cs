/*
 * Plays the real TestRange scene from the game's content, where the snake and spawner tests use
 * hand-built objects. LoadRange sets up the engine, registers the content and loads the scene;
 * each test then finds its objects by tag, type or name and advances the game in steps of 0.02 s.
 * One test follows snakes, sharks and the player's health, the other a single snake's death and
 * removal.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Tests.Combat;

/// <summary>The snakes, the pond's sharks and the player's health on the game's test range, played headless.</summary>
public class TestRangeCombatTests
{
    private static HeadlessRunner LoadRange()
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        // The build list has to be set before the load below, which looks the scene up in it by
        // name.
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        // Cleared just before the load, so a failed load reports only its own messages and later
        // log checks see nothing older.
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")), string.Join("\n", Log.Entries.Select(e => e.Message)));
        return run;
    }

    [Fact]
    public void Snakes_crawl_to_the_player_and_hurt_him_sharks_keep_to_the_pond()
    {
        var run = LoadRange();
        var player = SceneObject.FindWithTag("Player")!;
        var health = player.GetComponent<Health>()!;
        var snakes = EngineObject.FindAllOfType<QuarnEnemy>();
        Assert.Equal(3, snakes.Length);
        // Measured before the first step, while the snakes still stand where the scene puts them.
        var start = snakes.Select(s => Vector3.Distance(s.Transform.Position, player.Transform.Position)).ToArray();
        run.Step(0.02f);
        Assert.True(Log.Contains(LogLevel.Info, "NavSurface--> Bake"));
        Assert.All(snakes, s => Assert.True(s.GetComponent<NavAgent>()!.HasPath, s.Name + " has no path"));

        run.Advance(8f, 0.02f);
        for (int i = 0; i < snakes.Length; i++)
        {
            float now = Vector3.Distance(snakes[i].Transform.Position, player.Transform.Position);
            // Each snake has to come more than 10 units nearer on its own; an average could hide
            // one that is stuck.
            Assert.True(now < start[i] - 10f, $"{snakes[i].Name} went from {start[i]} to {now}");
        }
        // The sharks are copies made during play, so they are found by their clone name among the
        // scene's root objects.
        var sharks = run.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Shark(Clone)").ToList();
        Assert.NotEmpty(sharks);
        // On the water (its edge is found to within a cell), at its surface.
        Assert.All(sharks, s => Assert.True(MathF.Abs(s.Transform.Position.X - 30f) <= 6.3f && MathF.Abs(s.Transform.Position.Z - 12f) <= 6.3f
            && MathF.Abs(s.Transform.Position.Y - 0.1f) < 0.01f, $"shark at {s.Transform.Position}"));

        // Some 22 s in all, time for at least one snake to arrive and bite.
        run.Advance(14f, 0.02f);
        Assert.True(health.getHealth() < 100f, "no snake reached the player");
        var text = player.Transform.Find("Hud/HealthText")!.SceneObject.GetComponent<UiText>()!;
        Assert.Equal(health.getHealth() + " %", text.Text);
        Assert.True(Log.Contains(LogLevel.Info, "Player Health Decreased: "));
    }

    [Fact]
    public void A_snake_of_the_range_dies_on_three_hits_and_lies_on_the_ground_until_removed()
    {
        var run = LoadRange();
        var snake = EngineObject.FindAllOfType<QuarnEnemy>()[0];
        run.Step(0.02f);
        // Alive, the snake is one target: an explosion beside it counts once.
        var near = new List<Copperhead.Engine.Physics.Collider>();
        Copperhead.Engine.Physics.Physics.OverlapSphere(snake.Transform.Position, 1f, near);
        // Looking through the parents would also count colliders on child objects, so a second
        // active one anywhere on the snake fails this.
        Assert.Single(near, c => c.GetComponentInParent<QuarnEnemy>() == snake);

        for (int i = 0; i < 3; i++)
        {
            // Sent from the root itself, where the receiver sits. Three messages are needed
            // whatever the 20 says.
            snake.SceneObject.SendMessageUpwards("ApplyDamage", 20);
        }
        run.Advance(3f, 0.02f);

        Assert.True(snake.GetComponent<Animation>()!.IsPlaying("die"));
        var at = snake.Transform.Position;
        // The body has come to rest near ground height, neither sunk through nor left in the air.
        Assert.InRange(at.Y, -0.3f, 0.3f);
        Assert.False(snake.SceneObject.IsDestroyed);
        // 3 + 7.2 makes 10.2 s since death, just past the 10 s decay.
        run.Advance(7.2f, 0.02f);
        Assert.True(snake.SceneObject.IsDestroyed);
    }
}
