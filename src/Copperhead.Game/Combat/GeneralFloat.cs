using System.Globalization;

namespace Copperhead.Game.Combat;

/// <summary>Floats written for the player: at most 7 significant digits, no trailing zeros, the locale's separator.</summary>
internal static class GeneralFloat
{
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    // A share as a percentage, multiplied without rounding to a float first: a third shows as 33.33333.
    public static string Percent(float share) => ((double)share * 100.0).ToString("G7", CultureInfo.CurrentCulture);
}
