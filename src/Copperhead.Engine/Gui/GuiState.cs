using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>
/// One engine's GUI settings: the colours, depth and skin of the GUI hook that runs now, the default skin
/// and what measures text. A new engine starts with white colours, depth 0 and the built-in skin.
/// </summary>
public sealed class GuiState
{
    private GuiSkin? _defaultSkin;

    /// <summary>Tint of everything drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Extra tint of text.</summary>
    public Color ContentColor { get; set; } = Color.White;

    /// <summary>Extra tint of backgrounds.</summary>
    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>The depth of what the running hook draws.</summary>
    public float Depth { get; set; }

    /// <summary>Whether controls respond to the mouse.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The skin the running hook set; null means the default skin.</summary>
    public GuiSkin? Skin { get; set; }

    /// <summary>The skin of every GUI that sets none: the built-in one unless content gives its own.</summary>
    public GuiSkin DefaultSkin
    {
        get => _defaultSkin ??= GuiSkin.CreateDefault();
        set => _defaultSkin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What measures text (the platform's fonts); null: widths are estimated.</summary>
    public IFontMeasurer? Measurer { get; set; }

    /// <summary>The skin the running hook draws with: its own, or the default one.</summary>
    public GuiSkin SkinInUse => Skin ?? DefaultSkin;

    /// <summary>Back to the start of a hook: white colours, depth 0, the default skin, enabled.</summary>
    internal void ResetHookState()
    {
        Color = Color.White;
        ContentColor = Color.White;
        BackgroundColor = Color.White;
        Depth = 0f;
        Enabled = true;
        Skin = null;
    }
}
