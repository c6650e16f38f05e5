namespace Copperhead.Engine.Input;

/// <summary>Which mouse motion feeds a named axis.</summary>
public enum MouseAxis
{
    /// <summary>The axis takes nothing from the mouse.</summary>
    None = 0,

    /// <summary>Sideways motion, positive to the right.</summary>
    X = 1,

    /// <summary>Vertical motion, positive upward (screen pixels grow downward, so the sign is flipped).</summary>
    Y = 2,

    /// <summary>The vertical scroll wheel, positive when rolled away from the user.</summary>
    Wheel = 3,
}
