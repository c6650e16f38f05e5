using System.Globalization;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Flow;

/// <summary>
/// The best (lowest) time a level was won in, per level and mode, kept in the settings store as a float of
/// seconds under "besttime_LEVEL_MODE" ("besttime_1_Day"). A time replaces the kept one only when it is
/// lower, so the best time only ever improves; a kept value that is no time (zero, negative, not a number)
/// counts as none. The keys keep the lower time when two copies of the game meet in the settings file, and
/// the store writes a change a moment after it is made.
/// </summary>
public static class BestTimes
{
    /// <summary>The store key of the best time of <paramref name="level"/> in <paramref name="mode"/>.</summary>
    public static string Key(int level, string mode) =>
        "besttime_" + level.ToString(CultureInfo.InvariantCulture) + "_" + (string.IsNullOrEmpty(mode) ? "Day" : mode);

    /// <summary>The key of the level and mode being played, as the store holds them.</summary>
    public static string CurrentKey()
    {
        var store = SettingsStore.Current;
        return Key(store.GetInt(GameConstants.keyForLevel, 1), store.GetString(GameConstants.ModeKey, "Day"));
    }

    /// <summary>The best time kept under <paramref name="key"/>, or null when there is none.</summary>
    public static float? Get(string key)
    {
        KeepLowest(key);
        float kept = SettingsStore.Current.GetFloat(key, 0f);
        return float.IsFinite(kept) && kept > 0f ? kept : null;
    }

    /// <summary>
    /// Keeps <paramref name="seconds"/> as the best time under <paramref name="key"/> when it beats the kept
    /// one (or there is none); returns whether it did.
    /// </summary>
    public static bool Record(string key, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            return false;
        }
        if (Get(key) is { } best && best <= seconds)
        {
            return false;
        }
        SettingsStore.Current.SetFloat(key, seconds);
        return true;
    }

    // The keys are made per level and mode, so their rule is given as they are first used.
    private static void KeepLowest(string key)
    {
        var store = SettingsStore.Current;
        if (store.GetKeyRule(key) != SettingsKeyRule.KeepLowest)
        {
            store.SetKeyRule(key, SettingsKeyRule.KeepLowest);
        }
    }
}
