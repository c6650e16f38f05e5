namespace Copperhead.Engine.Gui;

/// <summary>What a draw-list entry draws.</summary>
public enum GuiCommandKind
{
    /// <summary>A background (style picture or colour) with text.</summary>
    Box,

    /// <summary>Text alone (a label's background, if its style has one, is drawn too).</summary>
    Label,

    /// <summary>A button in its current state.</summary>
    Button,

    /// <summary>A window's background and title.</summary>
    Window,

    /// <summary>A picture stretched over the rectangle (with fill amount for UI images).</summary>
    Texture,

    /// <summary>A rectangle of plain colour.</summary>
    Rectangle,
}
