namespace Copperhead.Engine.Input;

/// <summary>The kind of a <see cref="DemoSetting"/>, as a demo file numbers it.</summary>
public enum DemoSettingKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}
