using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Tests.Combat;

/// <summary>
/// The game's snake keeps its head on its neck: while it crawls and strikes at the player, when it is shot
/// dead in the middle of a strike and lies limp, and when it comes back out of a pool.
/// </summary>
public class SnakeHeadTests
{
    // The head sits 0.42 m from the first segment's joint at rest; a strike may stretch that a few centimetres.
    private const float Joined = 0.5f;

    private static HeadlessRunner LoadRange()
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")));
        return run;
    }

    private static float Gap(SceneObject snake) =>
        Vector3.Distance(snake.Transform.Find("Body/Head")!.Position, snake.Transform.Find("Body/S1")!.Position);

    private static bool MidStrike(SceneObject snake) =>
        snake.GetComponent<Animation>()!["attack"] is { Enabled: true, Weight: 1f } s && s.Time % s.Length is > 0.3f and < 0.45f;

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    [InlineData(60f, 0.2f)]
    public void The_head_stays_on_the_body_while_it_crawls_strikes_dies_and_comes_back_from_the_pool(float hertz, float timeScale = 1f)
    {
        var run = LoadRange();
        Time.TimeScale = timeScale;
        float dt = 1f / hertz;
        var player = SceneObject.FindWithTag("Player")!;
        var pool = new SceneObjectPool(Resources.Load<SceneObject>("template:Snake")!, EnemyReuse.Restore);
        // Near enough to the player to strike at once.
        var at = player.Transform.Position + new Vector3(4f, 0f, 6f);
        var snake = pool.Take(at, Quaternion.Identity);
        float worst = 0f;
        bool struck = false;

        // Crawling and striking until it is shot in the middle of a strike, then lying limp until removed.
        Watch(() => MidStrike(snake), 20f);
        Assert.True(MidStrike(snake), "the snake never struck");
        struck = true;
        for (int i = 0; i < 3; i++)
        {
            snake.GetComponent<BulletHit>()!.ApplyDamage();
        }
        Watch(() => !snake.ActiveInHierarchy, 12f / timeScale);
        Assert.False(snake.ActiveInHierarchy);

        // Out of the pool again: the same object, its head where a fresh copy has it, and striking again.
        var again = pool.Take(at, Quaternion.Identity);
        Assert.Same(snake, again);
        Assert.Equal(new Vector3(0f, 0.12f, 0.45f), again.Transform.Find("Body/Head")!.LocalPosition);
        Watch(() => false, 3f / timeScale);
        Assert.True(struck && again.GetComponent<Animation>()!.IsPlaying("attack"));
        Assert.True(worst < Joined, $"the head came {worst} m from the body at {hertz} Hz");

        void Watch(Func<bool> until, float seconds)
        {
            for (float t = 0f; t < seconds && !until(); t += dt)
            {
                run.Step(dt);
                foreach (var enemy in EngineObject.FindAllOfType<QuarnEnemy>())
                {
                    worst = MathF.Max(worst, Gap(enemy.SceneObject));
                }
            }
        }
    }
}
