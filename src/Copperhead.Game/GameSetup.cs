using Copperhead.Engine;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;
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
        SettingsRules = SettingsRules,
        Game = engine => new GameState(engine),
    };

    // The best score only ever rises, whichever copy of the game writes last; the run's score belongs to
    // the run that earns it, so neither a crash nor another copy brings it into a later run.
    // A level once won stays won, and its best scores only rise, in the same way.
    private static readonly Dictionary<string, SettingsKeyRule> SettingsRules = MakeSettingsRules();

    private static Dictionary<string, SettingsKeyRule> MakeSettingsRules()
    {
        var rules = new Dictionary<string, SettingsKeyRule>
        {
            [GameConstants.MaxScoreKey] = SettingsKeyRule.KeepHighest,
            [GameConstants.CurrentScoreKey] = SettingsKeyRule.ThisRunOnly,
        };
        CampaignKeys.AddRules(rules);
        return rules;
    }

    /// <summary>A headless engine for the game without content, rethrowing hook exceptions as tests want.</summary>
    public static HeadlessRunner Headless() => new(Create() with { RethrowExceptions = true });
}
