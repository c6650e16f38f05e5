using Copperhead.Engine.Core;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Flow;

/// <summary>The stored day or night choice, read and checked the same way by everything that uses it.</summary>
public static class DayNight
{
    public const string Day = "Day";
    public const string Night = "Night";

    /// <summary>The one line written for a mode that is neither "Day" nor "Night".</summary>
    public const string ErrorText = "No Mode Selected Error or String is Case String is empty";

    /// <summary>The stored mode, "Day" when none is stored.</summary>
    public static string Stored => SettingsStore.Current.GetString(GameConstants.ModeKey, Day);

    /// <summary>True for the two modes (compared case-sensitively); otherwise writes the error line.</summary>
    public static bool IsKnown(string? value)
    {
        if (value == Day || value == Night)
        {
            return true;
        }
        Log.Error(ErrorText);
        return false;
    }
}
