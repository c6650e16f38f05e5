using Copperhead.Engine.Services;

namespace Copperhead.Game.Flow;

/// <summary>
/// Where the campaign keeps its progress in the settings store: which levels were won (in either mode),
/// the best score of each level by day and by night, and the switch that opens every level. The best times
/// are <see cref="BestTimes"/>'.
/// </summary>
public static class CampaignKeys
{
    /// <summary>The campaign's levels; the level scene holds this many.</summary>
    public const int LevelCount = 5;

    /// <summary>Set to 1, every level can be chosen in the menu whatever was won (for testing).</summary>
    public const string UnlockAll = "campaign.unlockAll";

    public static string Won(int level) => "campaign.won." + level;

    public static string BestScore(int level, string mode) => "campaign.bestScore." + level + "." + mode;

    /// <summary>Level 1 is always open; a later one once the one before it was won, or with everything unlocked.</summary>
    public static bool IsUnlocked(SettingsStore store, int level) =>
        level <= 1 || store.GetInt(UnlockAll) == 1 || store.GetInt(Won(level - 1)) == 1;

    /// <summary>The best time of a level and mode in seconds; 0 when it was never won so.</summary>
    public static float GetBestTime(int level, string mode) => BestTimes.Get(BestTimes.Key(level, mode)) ?? 0f;

    /// <summary>A time as the game shows it (1:05.25), or a dash for none.</summary>
    public static string FormatTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? GameTime.Format(seconds) : "\u2013";

    /// <summary>The best scores only rise, whichever copy of the game writes last.</summary>
    public static void AddRules(IDictionary<string, SettingsKeyRule> rules)
    {
        for (int level = 1; level <= LevelCount; level++)
        {
            rules[BestScore(level, DayNight.Day)] = SettingsKeyRule.KeepHighest;
            rules[BestScore(level, DayNight.Night)] = SettingsKeyRule.KeepHighest;
            rules[Won(level)] = SettingsKeyRule.KeepHighest;
        }
    }
}
