using System.Globalization;

namespace Copperhead.Engine.Services;

/// <summary>
/// One remote configuration value, readable as text, 64-bit integer, double or flag. The text is what the
/// server (or the default) gave; a reading that does not fit the text gives 0 or false.
/// </summary>
public readonly struct ConfigValue
{
    /// <summary>A value whose text is <paramref name="text"/>, from the given source.</summary>
    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text;
        Source = source;
    }

    /// <summary>Where the value came from.</summary>
    public ValueSource Source { get; }

    /// <summary>The value as text ("" when there is none).</summary>
    public string StringValue { get; } = "";

    /// <summary>The value as a whole number.</summary>
    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)
        ? l
        : double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && System.Math.Abs(d) < 9.2e18 ? (long)d : 0L;

    /// <summary>The value as a number.</summary>
    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0d;

    /// <summary>The value as a flag: "true", "1", "yes" and "on" are true, whatever the case.</summary>
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";

    /// <summary>Whether the text reads as a number.</summary>
    public bool IsNumber => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d);

    /// <summary>Whether the text reads as a flag.</summary>
    public bool IsBoolean => StringValue.Trim().ToLowerInvariant() is "true" or "false" or "1" or "0" or "yes" or "no" or "on" or "off";
}
