using System.Numerics;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Gui;

/// <summary>
/// The automatic layout: controls placed one after another in rows and columns, inside areas, windows and
/// scroll views. Sizes of 0 or less mean "measure": the text width from the skin, the line height, or across
/// a column of known width.
/// </summary>
public static class GuiLayout
{
    private static GuiSystem? System => Core.EngineLoop.Current.GuiSystem;

    /// <summary>Starts a fixed area; its content is a column.</summary>
    public static void BeginArea(Rect rect)
    {
        var gui = System;
        if (gui is { InPass: true })
        {
            gui.BeginArea(Gui.Offset(gui, rect));
        }
    }

    /// <summary>Ends the area.</summary>
    public static void EndArea() => Live()?.EndArea();

    /// <summary>Starts a row.</summary>
    public static void BeginHorizontal(float width = 0f, float height = 0f) => Live()?.BeginGroup(true, width, height);

    /// <summary>Ends the row.</summary>
    public static void EndHorizontal() => Live()?.EndGroup(true);

    /// <summary>Starts a column.</summary>
    public static void BeginVertical(float width = 0f, float height = 0f) => Live()?.BeginGroup(false, width, height);

    /// <summary>Ends the column.</summary>
    public static void EndVertical() => Live()?.EndGroup(false);

    /// <summary>Empty space along the group's direction.</summary>
    public static void Space(float pixels) => Live()?.AddSpace(pixels);

    /// <summary>Space that takes up what is left of the group (shared with the group's other flexible spaces).</summary>
    public static void FlexibleSpace() => Live()?.AddFlexibleSpace();

    /// <summary>A label.</summary>
    public static void Label(string text, float width = 0f, float height = 0f) => Label(text, Gui.CurrentSkin.Label, width, height);

    /// <summary>A label in a given style.</summary>
    public static void Label(string text, GuiStyle style, float width = 0f, float height = 0f) =>
        PlaceAndDraw(GuiCommandKind.Label, text, style, width, height);

    /// <summary>A box.</summary>
    public static void Box(string text, float width = 0f, float height = 0f) => Box(text, Gui.CurrentSkin.Box, width, height);

    /// <summary>A box in a given style.</summary>
    public static void Box(string text, GuiStyle style, float width = 0f, float height = 0f) =>
        PlaceAndDraw(GuiCommandKind.Box, text, style, width, height);

    // A label or box takes its place in the group and is drawn there.
    private static void PlaceAndDraw(GuiCommandKind kind, string text, GuiStyle style, float width, float height)
    {
        var gui = Live();
        if (gui is null)
        {
            return;
        }
        var r = Place(gui, text, style, width, height);
        Gui.DrawStyled(kind, r, text, style, absolute: true);
    }

    /// <summary>A button; true in the frame it is clicked.</summary>
    public static bool Button(string text, float width = 0f, float height = 0f) => Button(text, Gui.CurrentSkin.Button, width, height);

    /// <summary>A button in a given style; true in the frame it is clicked.</summary>
    public static bool Button(string text, GuiStyle style, float width = 0f, float height = 0f)
    {
        var gui = Live();
        if (gui is null)
        {
            return false;
        }
        var r = Place(gui, text, style, width, height);
        bool clicked = gui.TakeClick(r);
        Gui.DrawStyled(GuiCommandKind.Button, r, text, style, absolute: true, hovered: gui.IsHovered(r), pressed: clicked);
        return clicked;
    }

    /// <summary>
    /// Starts a scroll view <paramref name="width"/> x <paramref name="height"/> whose content is a column.
    /// The caller keeps the position: pass in last frame's, keep what comes back (the wheel moves it; it is
    /// limited to the content).
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 position, float width, float height)
    {
        var gui = Live();
        if (gui is null)
        {
            return position;
        }
        var skin = Gui.CurrentSkin;
        return gui.BeginScrollView(position, width, height, skin.ScrollView, skin.ScrollbarWidth);
    }

    /// <summary>Ends the scroll view.</summary>
    public static void EndScrollView() => Live()?.EndScrollView();

    private static Rect Place(GuiSystem gui, string text, GuiStyle style, float width, float height)
    {
        style ??= Gui.CurrentSkin.Label;
        var natural = style.CalcSize(text ?? "");
        if (style.FixedWidth > 0f && width <= 0f)
        {
            width = style.FixedWidth;
        }
        return gui.NextRect(width, height, style.Margin, style.StretchWidth && style.FixedWidth <= 0f, natural);
    }

    private static GuiSystem? Live()
    {
        var gui = System;
        return gui is { InPass: true } ? gui : null;
    }
}
