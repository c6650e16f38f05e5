using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Copperhead.Game.Replays;

namespace Copperhead.Game;

/// <summary>
/// The game's own state of one engine (the engine holds it as <c>engine.Game</c>; <see cref="GameSetup"/>
/// makes it as the engine is built): the fight's and the levels' listeners, the run's recording, the
/// bodies waiting to decay, the player's options and the singletons. A new engine (a new run, or another
/// test beside this one) starts with its own, so no listener of one is ever called by another.
/// </summary>
public sealed class GameState
{
    private readonly EngineLoop _engine;
    private PlayerOptions? _options;

    /// <summary>The game's state of <paramref name="engine"/>; its decays join the engine's frame systems.</summary>
    public GameState(EngineLoop engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Recording = new RunRecording(engine);
        EnemyDecays = new EnemyDecays();
        engine.FrameSystems.Add(EnemyDecays);
    }

    /// <summary>The game's state of <paramref name="engine"/>; throws for an engine the game's setup did not build.</summary>
    public static GameState Of(EngineLoop engine) =>
        (engine ?? throw new ArgumentNullException(nameof(engine))).Game as GameState
        ?? throw new InvalidOperationException("This engine holds no game state: build it from GameSetup.Create() with EngineHost.Create.");

    /// <summary>The running engine's game state.</summary>
    public static GameState Current => Of(EngineLoop.Current);

    /// <summary>Listeners of an enemy's hit; the argument is true for the hit that killed it.</summary>
    public Action<bool>? EnemyHit { get; set; }

    /// <summary>Listeners of the player's hurt; the argument is where the harm came from.</summary>
    public Action<Vector3>? PlayerHurt { get; set; }

    /// <summary>Listeners of a level won.</summary>
    public SceneObjectHandlers LevelWon { get; } = new();

    /// <summary>Listeners of a level object triggered.</summary>
    public SceneObjectHandlers ObjectiveTriggered { get; } = new();

    /// <summary>Listeners of an objective completed.</summary>
    public SceneObjectHandlers ObjectiveCompleted { get; } = new();

    /// <summary>The recording of the level run going on, its library and its replay.</summary>
    public RunRecording Recording { get; }

    /// <summary>The dead enemies whose bodies wait to be removed.</summary>
    public EnemyDecays EnemyDecays { get; }

    /// <summary>The player's options, read from the engine's settings store the first time they are asked for.</summary>
    public PlayerOptions Options => _options ??= new PlayerOptions(_engine);

    /// <summary>The one instance of each kind of <see cref="Singleton{T}"/>, with its quitting flag.</summary>
    internal Dictionary<Type, object> Singletons { get; } = new();
}
