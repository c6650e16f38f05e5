using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Game.Combat;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.Game.Tests.Combat;

/// <summary>
/// A player who stands still is bitten to death: the snakes crawl to where he stood and bite on reaching
/// him, even once they crowd round his feet and he has been lifted onto one's back.
/// </summary>
public class StandingStillBiteTests
{
    // The old crowd took at most 37.4 s of game time at these rates to bite the player to death.
    private const float DeathWithin = 38f;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Standing_still_at_River_Camp_by_day_the_snakes_bite_until_health_is_gone(int hz)
    {
        float frame = 1f / hz;
        var run = RiverCampRig.Load("Day", seed: 3);
        RiverCampRig.ClickStartGame(run, frame);
        var health = RiverCampRig.Player.GetComponent<Health>()!;
        int frames = 0;
        while (health.getHealth() > 0f && frames < DeathWithin * hz)
        {
            run.Step(frame);
            frames++;
        }
        Assert.True(health.getHealth() <= 0f, $"at {hz} Hz the player still has {health.getHealth()} health after {DeathWithin} s");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_snake_crawling_to_a_player_who_stands_on_another_snake_bites(int hz)
    {
        float frame = 1f / hz;
        var run = RiverCampRig.Load("Day", seed: 3);
        RiverCampRig.ClickStartGame(run, frame);
        var template = EngineObject.FindAllOfType<Spawner>().First(s => s.SceneObject.ActiveInHierarchy)._sharkTemplates![0];
        foreach (var spawner in EngineObject.FindAllOfType<Spawner>())
        {
            spawner.Enabled = false;
        }
        var player = RiverCampRig.Player;
        var health = player.GetComponent<Health>()!;
        var feet = player.Transform.Position;
        float ground = feet.Y;

        // A snake lies where the player stands, and he stands on its back, as in a crowd at his feet.
        Snake(template, feet);
        run.Step(frame);
        player.Transform.Position = feet + new Vector3(0f, 0.34f, 0f);
        run.Step(10, frame);
        Assert.True(player.Transform.Position.Y > ground + 0.25f, $"the player should stand on the snake's back, not at {player.Transform.Position}");
        float bitten = health.getHealth();

        // The second comes in at his feet while he stands up there.
        Snake(template, feet + new Vector3(-2.5f, 0f, 0.3f));
        StepUntil(run, frame, 3f, () => health.getHealth() < bitten);
        Assert.True(health.getHealth() < bitten, $"the snake at the feet of a player lifted to {player.Transform.Position.Y - ground:F2} m should bite");
    }

    private static SceneObject Snake(SceneObject template, Vector3 at)
    {
        var snake = EngineObject.Instantiate(template, at, Quaternion.Identity);
        snake.SetActive(true);
        return snake;
    }

    private static void StepUntil(HeadlessRunner run, float frame, float seconds, Func<bool> done)
    {
        for (int i = 0; i < seconds / frame && !done(); i++)
        {
            run.Step(frame);
        }
    }
}
