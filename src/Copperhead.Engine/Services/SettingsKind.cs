namespace Copperhead.Engine.Services;

/// <summary>The type a settings key holds.</summary>
internal enum SettingsKind
{
    Int,
    Float,
    String,
}
