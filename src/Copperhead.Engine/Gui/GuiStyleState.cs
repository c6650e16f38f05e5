using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>The look of a control in one state (normal, under the mouse, pressed).</summary>
public sealed class GuiStyleState
{
    /// <summary>Picture stretched behind the control, or null for the plain background colour.</summary>
    public Texture2D? Background { get; set; }

    /// <summary>Background colour used when there is no picture (transparent: none).</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>Text colour.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>A copy.</summary>
    public GuiStyleState Clone() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };
}
