using Copperhead.Engine.Core;

namespace Copperhead.Engine.Input;

/// <summary>
/// What a demo says about its run besides the frames: the content it was played on (a hash over the
/// content folder), the scene, the level and mode, when it was played, the random seed and the clock at
/// its start, the window's size (the GUI is laid out by it, so clicks land on the same buttons), the
/// settings the run read, and how it ended.
/// </summary>
public sealed record DemoHeader
{
    /// <summary>The hash of the content the run was played on (see <c>ContentHash</c>).</summary>
    public string ContentHash { get; init; } = "";

    /// <summary>The scene of the run, by its name in the build list.</summary>
    public string Scene { get; init; } = "";

    /// <summary>The level's number within the scene (1 for the first).</summary>
    public int Level { get; init; } = 1;

    /// <summary>The mode the run was played in ("Day", "Night").</summary>
    public string Mode { get; init; } = "";

    /// <summary>When the run began, in UTC.</summary>
    public DateTime RecordedAt { get; init; }

    /// <summary>The random generator as the run began (its seed and all it drew before).</summary>
    public RandomState Random { get; init; } = new(1, 0, 0, 0);

    /// <summary>The clock as the run began.</summary>
    public ClockState Clock { get; init; }

    /// <summary>The screen's width in pixels during the run.</summary>
    public int ScreenWidth { get; init; }

    /// <summary>The screen's height in pixels during the run.</summary>
    public int ScreenHeight { get; init; }

    /// <summary>The settings the run read, as they stood when it began.</summary>
    public IReadOnlyList<DemoSetting> Settings { get; init; } = [];

    /// <summary>How the run ended ("Level complete", "Failed", "Quit"), or empty while it goes on.</summary>
    public string Result { get; init; } = "";

    /// <summary>Whether the run was won.</summary>
    public bool Won { get; init; }

    /// <summary>Game seconds from the run's start to its end.</summary>
    public float Seconds { get; init; }

    /// <summary>The score at the end.</summary>
    public float Score { get; init; }

    /// <summary>Whether the run was the player's best of its level and mode when it was played.</summary>
    public bool PersonalBest { get; init; }

    /// <summary>
    /// The player's path: game seconds from the run's start and place, four floats a point, a point every
    /// tenth of a second (a ghost of the run walks it).
    /// </summary>
    public IReadOnlyList<float> Track { get; init; } = [];

    /// <summary>Game seconds from the run's start at which each objective was done, in order.</summary>
    public IReadOnlyList<float> Splits { get; init; } = [];

    /// <summary>Whether the built-in bot played it rather than a person.</summary>
    public bool Bot { get; init; }
}
