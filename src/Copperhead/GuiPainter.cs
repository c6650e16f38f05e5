/*
 * Turns GUI commands into raylib draws in list order, so later commands cover earlier ones. The
 * public Paint tracks the scissor rectangle from command to command and hands each visible one to
 * the private Paint, which draws a rectangle, a picture or a background with text. Text is split
 * into lines, measured and placed by alignment, then drawn from the bytes the text cache returns.
 * The line cache lives across frames, while the clip state lasts for one call.
 */
using System.Numerics;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>Draws the GUI pass's draw list, back to front, over the 3D view.</summary>
internal sealed unsafe class GuiPainter
{
    private readonly RaylibFonts _fonts;
    private readonly RaylibRenderer _renderer;
    private readonly TextCache _texts;
    /// <summary>
    /// Scratch list that Lines refills on each cache miss; the results are copied out of it.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly Dictionary<(string, int, int), string[]> _wrapped = new();

    public GuiPainter(RaylibFonts fonts, RaylibRenderer renderer, TextCache texts)
    {
        _fonts = fonts;
        _renderer = renderer;
        _texts = texts;
    }

    public void Paint(IReadOnlyList<GuiCommand> commands)
    {
        // Each change of the clip flushes raylib's batch (a draw call): commands in a row under the same clip
        // (the lines of a scroll view) share one.
        bool clipping = false;
        var current = default(Rect);
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // A clip 100,000 or more wide counts as no clip at all, so no scissor is set for it.
            bool clip = c.Clip.Width < 1e5f;
            // An empty clip hides the command. Skipping it before the state below changes leaves
            // the open scissor in place for the next command.
            if (clip && (c.Clip.Width <= 0f || c.Clip.Height <= 0f))
            {
                continue;
            }
            // The scissor changes when clipping starts, stops or moves to another rectangle. Clips
            // A, A, none, B give begin A, end, begin B, with the second A costing nothing.
            if (clip != clipping || (clip && !SameClip(c.Clip, current)))
            {
                if (clipping)
                {
                    Raylib.EndScissorMode();
                }
                if (clip)
                {
                    // The scissor takes whole pixels: the origin is cut down and the size rounded
                    // up, so x 10.6 and width 20.5 become 10 and 21.
                    Raylib.BeginScissorMode((int)c.Clip.X, (int)c.Clip.Y, (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
                }
                clipping = clip;
                current = c.Clip;
            }
            Paint(in c);
        }
        // A scissor left open would also cut whatever is drawn after the GUI.
        if (clipping)
        {
            Raylib.EndScissorMode();
        }
    }

    private static bool SameClip(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private void Paint(in GuiCommand c)
    {
        switch (c.Kind)
        {
            case GuiCommandKind.Rectangle:
                // The fill amount shortens the bar from the right: a width of 200 at 0.25 draws 50
                // pixels.
                Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width * c.FillAmount, c.Rect.Height), GlSpace.Color(c.BackgroundColor));
                break;
            case GuiCommandKind.Texture:
                DrawPicture(c.Texture!, c.Rect, c.FillAmount, c.TextColor);
                break;
            // The other kinds draw their background first so the text lies over it. A texture
            // takes the place of the plain colour and is tinted by it, and a fully transparent
            // colour without a texture draws nothing.
            default:
                if (c.Texture is not null)
                {
                    DrawPicture(c.Texture, c.Rect, 1f, c.BackgroundColor);
                }
                else if (c.BackgroundColor.A > 0f)
                {
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), GlSpace.Color(c.BackgroundColor));
                }
                if (!string.IsNullOrEmpty(c.Text))
                {
                    DrawText(in c);
                }
                break;
        }
    }

    private void DrawPicture(Engine.Rendering.Texture2D texture, Rect rect, float fill, Engine.Rendering.Color tint)
    {
        var tex = _renderer.TextureFor(texture);
        if (tex.Id == 0)
        {
            return;
        }
        // Source and target shrink by the same fill, so the picture is cropped rather than
        // squeezed: at 0.25 a 64-pixel texture shows its left 16 pixels over a quarter of the
        // rectangle.
        var source = new Rectangle(0, 0, tex.Width * fill, tex.Height);
        var dest = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, GlSpace.Color(tint));
    }

    private void DrawText(in GuiCommand c)
    {
        var style = c.Style;
        var font = _fonts.For(style?.EffectiveFont);
        int size = c.FontSize > 0 ? c.FontSize : 14;
        var pad = style?.Padding ?? default;
        // A window's text is its title, kept in a strip at the top that is as high as the top
        // padding but at least the font size plus 2; other kinds use the rectangle inside the
        // padding.
        var area = c.Kind == GuiCommandKind.Window
            ? new Rect(c.Rect.X + pad.Left, c.Rect.Y, c.Rect.Width - pad.Horizontal, MathF.Max(pad.Top, size + 2))
            : new Rect(c.Rect.X + pad.Left, c.Rect.Y + pad.Top, c.Rect.Width - pad.Horizontal, c.Rect.Height - pad.Vertical);
        var lines = Lines(c.Text!, style?.WordWrap == true && c.Kind != GuiCommandKind.Window, area.Width, font, size);
        float lineHeight = MathF.Ceiling(size * 1.2f);
        float total = lineHeight * lines.Length;
        // The alignment's number is read as a three by three grid, row by row: 5 gives column 2
        // and row 1, the right edge at middle height.
        int column = (int)c.Alignment % 3;
        int row = (int)c.Alignment / 3;
        float y = row switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - total) * 0.5f,
            _ => area.YMax - total,
        };
        var color = GlSpace.Color(c.TextColor);
        foreach (var line in lines)
        {
            float w = _fonts.Measure(font, line, size).X;
            float x = column switch
            {
                0 => area.X,
                1 => area.X + (area.Width - w) * 0.5f,
                _ => area.XMax - w,
            };
            // Centres the glyphs in their line, then rounds to whole pixels. Size 14 has a line
            // height of 17, so the text starts 1.5 below the line's top before rounding.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) * 0.5f));
            fixed (byte* p = _texts.Get(line))
            {
                // The edge goes first, or it would cover the text itself.
                if (c.OutlineColor.A > 0f)
                {
                    DrawEdge(font, (sbyte*)p, at, size, GlSpace.Color(c.OutlineColor));
                }
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, RaylibFonts.Spacing(size), color);
            }
            y += lineHeight;
        }
    }

    // The edge is the text drawn eight times round its place, a pixel off (two from 28 pixels up): the
    // glyphs share the font's texture, so it costs no extra draw call.
    private static void DrawEdge(Raylib_cs.Font font, sbyte* text, Vector2 at, int size, Raylib_cs.Color edge)
    {
        float d = size >= 28 ? 2f : 1f;
        float spacing = RaylibFonts.Spacing(size);
        for (int i = 0; i < Offsets.Length; i++)
        {
            Raylib.DrawTextEx(font, text, at + Offsets[i] * d, size, spacing, edge);
        }
    }

    private static readonly Vector2[] Offsets =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    // Wrapped lines are kept per text, width and size so that steady frames split nothing.
    private string[] Lines(string text, bool wrap, float width, Raylib_cs.Font font, int size)
    {
        // Unwrapped text does not depend on the width, so -1 lets every width share one entry.
        var key = (text, wrap ? (int)width : -1, size);
        if (_wrapped.TryGetValue(key, out var lines))
        {
            return lines;
        }
        _lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || _fonts.Measure(font, paragraph, size).X <= width)
            {
                _lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                // Words are added while the line still fits. The length check keeps a single word
                // wider than the area whole on its own line, and stops an empty line from being
                // added before it.
                if (current.Length > 0 && _fonts.Measure(font, candidate, size).X > width)
                {
                    _lines.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            // The last line is still pending when the words run out.
            _lines.Add(current);
        }
        lines = _lines.ToArray();
        // Texts that keep changing, such as counters, add entries without end, so the whole cache
        // is dropped once it passes 2,048 and refills from the texts still drawn.
        if (_wrapped.Count > 2048)
        {
            _wrapped.Clear();
        }
        _wrapped[key] = lines;
        return lines;
    }
}
