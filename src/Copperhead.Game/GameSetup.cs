using Copperhead.Engine;
using Copperhead.Game.Player;

namespace Copperhead.Game;

/// <summary>What every engine that runs this game is built with: the game's behaviours and its bindings.</summary>
public static class GameSetup
{
    /// <summary>
    /// An engine setup for the game: scene files may name its behaviours, and its built-in bindings stand
    /// in where the content brings none. Add the platform, content folder and run settings with <c>with</c>.
    /// </summary>
    public static EngineSetup Create() => new()
    {
        GameTypes = [typeof(FPScontroller)],
        Bindings = GameBindings.Defaults(),
    };

    /// <summary>A headless engine for the game without content, rethrowing hook exceptions as tests want.</summary>
    public static HeadlessRunner Headless() => new(Create() with { RethrowExceptions = true });
}
