/*
 * Pairs a value with a kind tag set by the Of overload its type selects; readers check Kind before
 * taking the matching property.
 */
namespace Copperhead.Engine.Services;

/// <summary>One stored setting: its type and the value of that type.</summary>
internal readonly struct SettingsValue
{
    private SettingsValue(SettingsKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    /// <summary>
    /// A default instance reads as Int 0, because Int is the enum's first member.
    /// </summary>
    public SettingsKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static SettingsValue Of(int value) => new(SettingsKind.Int, value, 0f, null);

    public static SettingsValue Of(float value) => new(SettingsKind.Float, 0, value, null);

    /// <summary>
    /// Callers pass non-null text, since GetString returns it without a check.
    /// </summary>
    public static SettingsValue Of(string value) => new(SettingsKind.String, 0, 0f, value);
}
