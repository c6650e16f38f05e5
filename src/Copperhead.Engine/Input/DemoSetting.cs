namespace Copperhead.Engine.Input;

/// <summary>A value of the settings store as it was when a recorded run began: an int, a float or a string.</summary>
public readonly record struct DemoSetting(string Key, DemoSettingKind Kind, int Int, float Float, string? Text)
{
    /// <summary>An int setting.</summary>
    public static DemoSetting Of(string key, int value) => new(key, DemoSettingKind.Int, value, 0f, null);

    /// <summary>A float setting.</summary>
    public static DemoSetting Of(string key, float value) => new(key, DemoSettingKind.Float, 0, value, null);

    /// <summary>A string setting.</summary>
    public static DemoSetting Of(string key, string value) => new(key, DemoSettingKind.String, 0, 0f, value);
}
