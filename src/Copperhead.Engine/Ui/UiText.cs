using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Ui;

/// <summary>Text on a canvas, inside its object's <see cref="UiRect"/> (the whole parent without one).</summary>
public sealed class UiText : Behaviour
{
    /// <summary>What is written.</summary>
    public string Text = "";

    /// <summary>Text colour.</summary>
    public Color Color = Color.White;

    /// <summary>
    /// The thin edge round the letters that keeps the text readable over any background (transparent: none).
    /// </summary>
    public Color Outline = new(0f, 0f, 0f, 0.85f);

    /// <summary>Size in pixels.</summary>
    public int FontSize = 14;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>The font, or null for the default skin's.</summary>
    public Font? Font;
}
