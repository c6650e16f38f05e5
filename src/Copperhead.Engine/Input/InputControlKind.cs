namespace Copperhead.Engine.Input;

/// <summary>The device a control belongs to.</summary>
public enum InputControlKind
{
    /// <summary>A keyboard key.</summary>
    Key,

    /// <summary>A mouse button.</summary>
    Mouse,

    /// <summary>A gamepad button.</summary>
    Gamepad,
}
