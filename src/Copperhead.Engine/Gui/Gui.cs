using System.Numerics;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>
/// The immediate-mode GUI for behaviours' GUI hooks: boxes, labels, buttons, pictures and windows at
/// rectangles in screen pixels (top left, y down; inside a group or window relative to its corner).
/// Calls outside the GUI pass draw nothing and report no clicks.
/// </summary>
public static class Gui
{
    private static GuiState State => Core.EngineLoop.Current.GuiState;

    private static GuiSystem? System => Core.EngineLoop.Current.GuiSystem;

    /// <summary>Tint of everything drawn (text and backgrounds); channels above 1 saturate when drawn.</summary>
    public static Color Color { get => State.Color; set => State.Color = value; }

    /// <summary>Extra tint of text.</summary>
    public static Color ContentColor { get => State.ContentColor; set => State.ContentColor = value; }

    /// <summary>Extra tint of backgrounds.</summary>
    public static Color BackgroundColor { get => State.BackgroundColor; set => State.BackgroundColor = value; }

    /// <summary>The depth of what this behaviour draws: lower is in front. The value at the end of the hook counts.</summary>
    public static float Depth { get => State.Depth; set => State.Depth = value; }

    /// <summary>Whether controls respond to the mouse.</summary>
    public static bool Enabled { get => State.Enabled; set => State.Enabled = value; }

    /// <summary>The skin in use; null means the default skin.</summary>
    public static GuiSkin? Skin { get => State.Skin; set => State.Skin = value; }

    internal static GuiSkin CurrentSkin => State.SkinInUse;

    /// <summary>A box with text in the skin's box style.</summary>
    public static void Box(Rect rect, string text) => DrawStyled(GuiCommandKind.Box, rect, text, CurrentSkin.Box);

    /// <summary>A box with text in a given style.</summary>
    public static void Box(Rect rect, string text, GuiStyle style) => DrawStyled(GuiCommandKind.Box, rect, text, style ?? CurrentSkin.Box);

    /// <summary>Text in the skin's label style.</summary>
    public static void Label(Rect rect, string text) => DrawStyled(GuiCommandKind.Label, rect, text, CurrentSkin.Label);

    /// <summary>Text in a given style.</summary>
    public static void Label(Rect rect, string text, GuiStyle style) => DrawStyled(GuiCommandKind.Label, rect, text, style ?? CurrentSkin.Label);

    /// <summary>A button; true in the frame it is clicked.</summary>
    public static bool Button(Rect rect, string text) => Button(rect, text, CurrentSkin.Button);

    /// <summary>A button in a given style; true in the frame it is clicked.</summary>
    public static bool Button(Rect rect, string text, GuiStyle style)
    {
        var gui = System;
        if (gui is null || !gui.InPass)
        {
            return false;
        }
        var abs = Offset(gui, rect);
        bool clicked = gui.TakeClick(abs);
        DrawStyled(GuiCommandKind.Button, abs, text, style ?? CurrentSkin.Button, absolute: true, hovered: gui.IsHovered(abs), pressed: clicked);
        return clicked;
    }

    /// <summary>
    /// True when this frame's click lands on the rectangle and no control took it yet; takes it. A control of
    /// its own (a slider's bar) answers clicks through this, so the click that pressed a button (and opened a
    /// window over the spot) is not a second press on what the window draws there.
    /// </summary>
    public static bool TakeClick(Rect rect)
    {
        var gui = System;
        return gui is not null && gui.InPass && gui.TakeClick(Offset(gui, rect));
    }

    /// <summary>A picture stretched over the rectangle, tinted by the GUI colour.</summary>
    public static void DrawTexture(Rect rect, Texture2D? texture)
    {
        var gui = System;
        if (gui is null || !gui.InPass || texture is null)
        {
            return;
        }
        var cmd = new GuiCommand
        {
            Kind = GuiCommandKind.Texture,
            Rect = Offset(gui, rect),
            Clip = gui.Clip,
            Texture = texture,
            TextColor = Color.Saturated,
            Tint = Color,
            FillAmount = 1f,
        };
        gui.Add(ref cmd);
    }

    /// <summary>
    /// A window with a title; <paramref name="draw"/> gets the id and draws its content, relative to the
    /// window's corner (automatic layout starts inside the window's padding). Returns the window's rectangle.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string title) => Window(id, rect, draw, title, CurrentSkin.Window);

    /// <summary>A window in a given style.</summary>
    public static Rect Window(int id, Rect rect, Action<int> draw, string title, GuiStyle style)
    {
        var gui = System;
        if (gui is null || !gui.InPass)
        {
            return rect;
        }
        style ??= CurrentSkin.Window;
        var abs = Offset(gui, rect);
        gui.BeginWindow(id, abs, gui.CurrentBehaviour);
        DrawStyled(GuiCommandKind.Window, abs, title, style, absolute: true);
        var content = new Rect(abs.X + style.Padding.Left, abs.Y + style.Padding.Top, abs.Width - style.Padding.Horizontal, abs.Height - style.Padding.Vertical);
        gui.BeginWindowLayout(content);
        try
        {
            draw?.Invoke(id);
        }
        finally
        {
            gui.EndWindowLayout();
            gui.EndWindow();
        }
        return rect;
    }

    /// <summary>Puts a window in front of the others.</summary>
    public static void BringWindowToFront(int id) => System?.BringWindowToFront(id);

    /// <summary>Puts a window behind the others.</summary>
    public static void BringWindowToBack(int id) => System?.BringWindowToBack(id);

    /// <summary>Starts a group: what follows is placed relative to its corner and cut to it.</summary>
    public static void BeginGroup(Rect rect)
    {
        var gui = System;
        if (gui is null || !gui.InPass)
        {
            return;
        }
        var abs = Offset(gui, rect);
        gui.PushOrigin(abs.Position);
        gui.PushClip(abs);
    }

    /// <summary>Ends the innermost group.</summary>
    public static void EndGroup()
    {
        var gui = System;
        if (gui is null || !gui.InPass)
        {
            return;
        }
        gui.PopClip();
        gui.PopOrigin();
    }

    internal static Rect Offset(GuiSystem gui, Rect rect)
    {
        var o = gui.Origin;
        return new Rect(rect.X + o.X, rect.Y + o.Y, rect.Width, rect.Height);
    }

    internal static void DrawStyled(GuiCommandKind kind, Rect rect, string? text, GuiStyle style, bool absolute = false, bool hovered = false, bool pressed = false) =>
        System?.DrawStyled(kind, rect, text, style, absolute, hovered, pressed);

    // The edge fades with the text it rings (a prompt fading out takes its edge with it).
    internal static Color OutlineFor(Color outline, Color text) =>
        outline.A <= 0f ? Color.Clear : new Color(outline.R, outline.G, outline.B, outline.A * text.A).Saturated;

    /// <summary>The size a text needs in a style (the skin's measurement).</summary>
    public static Vector2 CalcSize(GuiStyle style, string text) => style.CalcSize(text);
}
