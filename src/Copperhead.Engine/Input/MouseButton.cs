namespace Copperhead.Engine.Input;

/// <summary>A mouse button; the numbers are those the mouse-button queries take.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
