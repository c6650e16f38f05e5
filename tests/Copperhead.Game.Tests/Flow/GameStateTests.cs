using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

/// <summary>The game's own state lives in its engine: each engine hears only its own objects.</summary>
public class GameStateTests
{
    [Fact]
    public void An_objective_of_one_engine_reaches_the_listeners_of_that_engine_only()
    {
        var first = GameSetup.Headless();
        var heardFirst = new List<SceneObject>();
        LevelObject.Objective_Complete += heardFirst.Add;
        var second = GameSetup.Headless();
        var heardSecond = new List<SceneObject>();
        LevelObject.Objective_Complete += heardSecond.Add;

        // The second engine runs now; the objective belongs to the first.
        var objective = new SceneObject("objective", first.Loop.Scenes).AddComponent<LevelObject>();
        objective.ObjectiveCompleted();

        Assert.Equal([objective.SceneObject], heardFirst);
        Assert.Empty(heardSecond);
        Assert.NotSame(GameState.Of(first.Loop), GameState.Of(second.Loop));
    }

    [Fact]
    public void An_engine_built_without_the_games_setup_says_so()
    {
        var plain = new HeadlessRunner();

        var error = Assert.Throws<InvalidOperationException>(() => CombatReports.ReportEnemyHit(killed: true));
        Assert.Contains("GameSetup.Create()", error.Message);
        Assert.Null(plain.Loop.Game);
    }
}
