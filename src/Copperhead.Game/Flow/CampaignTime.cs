/*
 * Turns seconds into culture-independent clock text, giving a dash for zero, negative or
 * non-finite input.
 */
using System.Globalization;

namespace Copperhead.Game.Flow;

/// <summary>Times as the campaign's screens show them: minutes, seconds and hundredths (1:05.25).</summary>
public static class CampaignTime
{
    public static string Format(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            return "-";
        }
        // Rounding to whole hundredths before splitting carries into seconds and minutes: 59.999
        // becomes 6000, so it shows 1:00.00 and not 0:60.00.
        int hundredths = (int)MathF.Round(seconds * 100f);
        return (hundredths / 6000).ToString(CultureInfo.InvariantCulture) + ":" +
            (hundredths / 100 % 60).ToString("00", CultureInfo.InvariantCulture) + "." +
            (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
    }
}
