using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine;

/// <summary>What an engine is built from: the platform, the content folder, the game's code and a few run settings.</summary>
public sealed record EngineSetup
{
    /// <summary>The platform's backends (headless unless the app gives its own).</summary>
    public EnginePlatform Platform { get; init; } = EnginePlatform.Headless;

    /// <summary>
    /// The content folder: when given, its quality presets, input bindings, layers, assets, skins,
    /// templates and build list are loaded into the engine. Null: an engine with built-in defaults only.
    /// </summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Whether every template of the content folder is read and checked as the content loads (the
    /// default), so a broken one stops the load at once. False reads each template on its first use
    /// instead (a scene or template naming it), with the same message for a broken one then: for a content
    /// folder known to be sound, whose files are unchanged since a full check.
    /// </summary>
    public bool CheckTemplatesAtLoad { get; init; } = true;

    /// <summary>
    /// One type from each assembly whose components scene files may name (the game's behaviours). Empty:
    /// every loaded assembly that builds on the engine.
    /// </summary>
    public IReadOnlyList<Type> GameTypes { get; init; } = [];

    /// <summary>
    /// The game's built-in input bindings: used when the content folder has no bindings file (or none is
    /// given) and in place of a broken one. Null: the engine's stock axes (<see cref="InputBindings.Defaults"/>).
    /// </summary>
    public InputBindings? Bindings { get; init; }

    /// <summary>Where the settings store lives; null: in memory only.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>
    /// The game's rules for settings keys (its best scores keep the higher value when two copies meet in
    /// the file; a run's own values are never written). Keys without a rule are plain.
    /// </summary>
    public IReadOnlyDictionary<string, Services.SettingsKeyRule> SettingsRules { get; init; } = new Dictionary<string, Services.SettingsKeyRule>();

    /// <summary>The random generator's seed.</summary>
    public int Seed { get; init; } = Rng.DefaultSeed;

    /// <summary>Whether an exception in a hook is thrown on after being logged (tests) instead of only logged.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>
    /// Another engine's log whose file and console echo this engine's lines go to as well (from its first
    /// line on): the app hands on its own, so that one log file holds the whole run. Null: the engine's
    /// log is its own alone.
    /// </summary>
    public LogRecord? LogAlongWith { get; init; }

    /// <summary>
    /// Makes the game's own state of the engine (<see cref="EngineLoop.Game"/>) once the engine's services
    /// are built and before its content loads. Null: the engine holds no game state.
    /// </summary>
    public Func<EngineLoop, object>? Game { get; init; }
}
