using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>Constants and settings-store keys the game flow shares.</summary>
public class GameConstants : Behaviour
{
    /// <summary>Settings-store key of the current level number (1-based).</summary>
    public static string keyForLevel = "qn_game_level";

    /// <summary>The store page where players rate the game.</summary>
    public static string rateUsUrl = "https://copperhead.example.org/rate";

    public static int SelectedVehicle = 1;
    public static bool videoAdShown;
    public static float score;
    public static float highscore;
    public static bool splashAdShown;

    /// <summary>Settings-store key of the day or night mode.</summary>
    public string _ModeSelectionKey = ModeKey;

    /// <summary>The key of the day or night mode, for code that has no instance at hand.</summary>
    public const string ModeKey = "_ModeSelectionKey";

    /// <summary>Settings-store key of the level's starting time in whole seconds.</summary>
    public const string TimeKey = "Time";

    /// <summary>Settings-store key of the run's score.</summary>
    public const string CurrentScoreKey = "_CurrentScore";

    /// <summary>Settings-store key of the best score.</summary>
    public const string MaxScoreKey = "maxscore";

    /// <summary>Settings-store key of the quality level the player chose (or the first start measured).</summary>
    public const string QualityKey = "copperhead.qualityLevel";
}
