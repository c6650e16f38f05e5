using System.Globalization;

namespace Copperhead.Game.Player;

/// <summary>
/// One of the player's options as the settings store keeps it: its key, whether it is a float or an int
/// (on and off are the ints 1 and 0), its range and its default, or the few values it may take.
/// </summary>
public sealed class OptionSetting
{
    /// <summary>An option of any value within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public OptionSetting(string key, bool isInt, float min, float max, float defaultValue, int[]? allowed = null)
    {
        Key = key;
        IsInt = isInt;
        Min = min;
        Max = max;
        Default = defaultValue;
        Allowed = allowed;
    }

    /// <summary>An on/off option.</summary>
    public static OptionSetting Switch(string key, bool defaultValue) => new(key, true, 0f, 1f, defaultValue ? 1f : 0f);

    /// <summary>The settings store's key.</summary>
    public string Key { get; }

    /// <summary>Kept as an int (a switch, a choice) rather than a float.</summary>
    public bool IsInt { get; }

    /// <summary>The lowest value.</summary>
    public float Min { get; }

    /// <summary>The highest value.</summary>
    public float Max { get; }

    /// <summary>The value until the player chooses another, and the fallback for a damaged one.</summary>
    public float Default { get; }

    /// <summary>The only values allowed, when the option is a choice among a few (a frame cap).</summary>
    public int[]? Allowed { get; }

    /// <summary>Whether the store may hold <paramref name="value"/> for this option.</summary>
    public bool Accepts(float value)
    {
        if (!float.IsFinite(value) || value < Min || value > Max)
        {
            return false;
        }
        if (IsInt && value != MathF.Round(value))
        {
            return false;
        }
        return Allowed is null || Array.IndexOf(Allowed, (int)value) >= 0;
    }

    /// <summary>The nearest value this option may take: clamped, rounded for ints, the closest allowed choice.</summary>
    public float Nearest(float value)
    {
        if (float.IsNaN(value))
        {
            return Default;
        }
        value = Math.Clamp(value, Min, Max);
        if (IsInt)
        {
            value = MathF.Round(value);
        }
        if (Allowed is { Length: > 0 } allowed)
        {
            int best = allowed[0];
            foreach (int a in allowed)
            {
                if (MathF.Abs(a - value) < MathF.Abs(best - value))
                {
                    best = a;
                }
            }
            value = best;
        }
        return value;
    }

    /// <summary>The range as the log states it ("60..110", "one of 0, 60, 120").</summary>
    public string RangeText => Allowed is { } allowed
        ? "one of " + string.Join(", ", allowed)
        : Min.ToString("G7", CultureInfo.InvariantCulture) + ".." + Max.ToString("G7", CultureInfo.InvariantCulture);
}
