using System.Numerics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>
/// How one kind of control looks and measures itself: font and size, text colours and backgrounds per
/// state, padding, margins, alignment and fixed sizes.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>An empty style (no background, white text, no padding).</summary>
    public GuiStyle(string name = "")
    {
        Name = name;
    }

    /// <summary>The style's name in its skin ("box", "button", ...).</summary>
    public string Name { get; set; }

    /// <summary>Font, or null for the skin's font.</summary>
    public Font? Font { get; set; }

    /// <summary>Text size in pixels; 0 means the font's own size.</summary>
    public int FontSize { get; set; }

    /// <summary>Look when idle.</summary>
    public GuiStyleState Normal { get; set; } = new();

    /// <summary>Look under the mouse.</summary>
    public GuiStyleState Hover { get; set; } = new();

    /// <summary>Look while pressed.</summary>
    public GuiStyleState Active { get; set; } = new();

    /// <summary>Space between the edge and the text.</summary>
    public RectOffset Padding;

    /// <summary>Space kept to neighbours in layouts (the larger of two neighbours' margins separates them).</summary>
    public RectOffset Margin;

    /// <summary>Where the text sits.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// A thin edge drawn round every letter (transparent: none), so that text stays readable over a
    /// background as bright or as dark as itself: white ice, a white deck, a night sky.
    /// </summary>
    public Color TextOutline { get; set; } = Color.Clear;

    /// <summary>Breaks long text into lines to fit the width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>A width layouts always give the control (0: measured).</summary>
    public float FixedWidth { get; set; }

    /// <summary>A height layouts always give the control (0: measured).</summary>
    public float FixedHeight { get; set; }

    /// <summary>Whether layouts stretch the control across a column.</summary>
    public bool StretchWidth { get; set; } = true;

    /// <summary>The skin's font when the style has none (set when the style joins a skin).</summary>
    internal Font? FallbackFont { get; set; }

    /// <summary>The font used to draw.</summary>
    public Font? EffectiveFont => Font ?? FallbackFont;

    /// <summary>The text size used to draw.</summary>
    public int EffectiveFontSize => FontSize > 0 ? FontSize : EffectiveFont?.Size ?? 14;

    /// <summary>The height of one line of text.</summary>
    public float LineHeight => MathF.Ceiling(EffectiveFontSize * 1.2f);

    /// <summary>The width of one line of text in this style (no padding).</summary>
    public float MeasureText(string text) =>
        EffectiveFont?.MeasureWidth(text, EffectiveFontSize) ?? Font.Estimate(text, EffectiveFontSize);

    /// <summary>The size the control needs for <paramref name="text"/>: text plus padding, or the fixed sizes.</summary>
    public Vector2 CalcSize(string text)
    {
        float w = FixedWidth > 0f ? FixedWidth : MathF.Ceiling(MeasureText(text ?? "")) + Padding.Horizontal;
        float h = FixedHeight > 0f ? FixedHeight : LineHeight + Padding.Vertical;
        return new Vector2(w, h);
    }

    /// <summary>A copy that can be changed without touching this one.</summary>
    public GuiStyle Clone() => new(Name)
    {
        Font = Font,
        FontSize = FontSize,
        Normal = Normal.Clone(),
        Hover = Hover.Clone(),
        Active = Active.Clone(),
        Padding = Padding,
        Margin = Margin,
        Alignment = Alignment,
        WordWrap = WordWrap,
        TextOutline = TextOutline,
        FixedWidth = FixedWidth,
        FixedHeight = FixedHeight,
        StretchWidth = StretchWidth,
        FallbackFont = FallbackFont,
    };

    public override string ToString() => $"GuiStyle {Name}";
}
