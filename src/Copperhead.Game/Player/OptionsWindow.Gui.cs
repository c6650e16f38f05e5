using System.Numerics;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

// The window's drawing: a shade over the screen (so clicks beside the window reach nothing behind it), the
// page row, the page's lines, the last message and the close button. The line the keyboard is on is yellow.
public partial class OptionsWindow
{
    /// <summary>The window's GUI id; the shade behind it takes the next.</summary>
    public const int WindowId = 40;

    /// <summary>The window's size in pixels.</summary>
    public const float Width = 600f;

    /// <summary>The window's height in pixels.</summary>
    public const float Height = 480f;

    private const float RowTop = 72f;
    private const float RowHeight = 28f;
    private const float LabelX = 20f;
    private const float ControlX = 250f;
    private const float ControlWidth = 240f;
    private const float ValueX = 500f;
    private const float ThumbWidth = 12f;

    /// <summary>How many lines the window shows at once, above the message and the close button; a longer page scrolls.</summary>
    public const int VisibleRows = (int)((Height - 76f - RowTop) / RowHeight);

    private static readonly Color Cyan = new(0f, 20f, 20f, 0.8f);
    private static readonly Color Yellow = new(20f, 20f, 0f, 0.9f);
    private static readonly Color Plain = new(1f, 1f, 1f, 0.9f);
    private static readonly GuiStyle Shade = Solid("options shade", new Color(0f, 0f, 0f, 0.45f));
    private static readonly GuiStyle Track = Solid("options track", new Color(0.35f, 0.4f, 0.48f, 1f));
    private static readonly GuiStyle Thumb = Solid("options thumb", new Color(0.88f, 0.63f, 0.38f, 1f));

    // The skin's window, made opaque: the menu behind must not show through the lines.
    private GuiStyle? windowStyle;
    private GuiStyle? windowStyleOf;

    private Action<int> windowDrawer = null!;
    private Action<int> shadeDrawer = null!;
    private Rect windowRect;
    private int shownBindings = -1;

    /// <summary>Where the window is on the screen now.</summary>
    public Rect WindowRect => WindowRectFor(Screen.Width, Screen.Height);

    /// <summary>The screen rectangle of a line's control (slider bar, button), for a pointer aiming at it.</summary>
    public Rect ControlRect(int row)
    {
        var w = WindowRect;
        return new Rect(w.X + ControlX, w.Y + RowTop + (row - firstRow) * RowHeight, ControlWidth, RowHeight - 4f);
    }

    /// <summary>The screen rectangle of a page's button in the page row.</summary>
    public Rect PageRect(int index)
    {
        var w = WindowRect;
        return new Rect(w.X + 20f + index * 142f, w.Y + 32f, 134f, 28f);
    }

    /// <summary>The screen rectangle of the close button.</summary>
    public Rect CloseRect
    {
        get
        {
            var w = WindowRect;
            return new Rect(w.X + Width / 2f - 75f, w.Y + Height - 42f, 150f, 30f);
        }
    }

    private static Rect WindowRectFor(int screenWidth, int screenHeight) =>
        new(screenWidth / 2 - Width / 2f, MathF.Max(0f, screenHeight / 2 - Height / 2f), Width, Height);

    protected override void OnGUI()
    {
        if (!open)
        {
            return;
        }
        if (guiStyle is not null)
        {
            Gui.Skin = guiStyle;
        }
        // In front of the menus that opened it.
        Gui.Depth = -10f;
        windowRect = WindowRect;
        Gui.Color = Color.White;
        Gui.Window(WindowId + 1, new Rect(0f, 0f, Screen.Width, Screen.Height), shadeDrawer, "", Shade);
        Gui.Color = Color.White;
        Gui.Window(WindowId, windowRect, windowDrawer, "Options", WindowStyle());
        Gui.BringWindowToFront(WindowId);
    }

    private static GuiStyle Solid(string name, Color color) => new(name) { Normal = new GuiStyleState { BackgroundColor = color } };

    private GuiStyle WindowStyle()
    {
        var skinWindow = (guiStyle ?? Gui.Skin ?? GuiSkin.Default).Window;
        if (windowStyle is null || !ReferenceEquals(windowStyleOf, skinWindow))
        {
            windowStyleOf = skinWindow;
            windowStyle = skinWindow.Clone();
            windowStyle.Normal = new GuiStyleState { BackgroundColor = new Color(0.08f, 0.1f, 0.14f, 1f), TextColor = skinWindow.Normal.TextColor };
        }
        return windowStyle;
    }

    private void DrawWindow(int id)
    {
        Gui.Color = Yellow;
        bool marked = focus < 0 || (focus >= firstRow && focus < firstRow + VisibleRows);
        Gui.Label(new Rect(6f, focus < 0 ? 36f : RowTop + (focus - firstRow) * RowHeight, 14f, 24f), marked && focus < Rows.Count ? ">" : "");
        for (int i = 0; i < PageNames.Length; i++)
        {
            Gui.Color = i == page ? Cyan : Plain;
            if (Gui.Button(Local(PageRect(i)), PageNames[i]))
            {
                ShowPage(i);
            }
        }
        RefreshTexts();
        var rows = Rows;
        int end = System.Math.Min(rows.Count, firstRow + VisibleRows);
        for (int i = firstRow; i < end; i++)
        {
            DrawRow(rows[i], i);
        }
        Gui.Color = Plain;
        if (message.Length > 0)
        {
            Gui.Label(new Rect(LabelX, Height - 76f, Width - 2f * LabelX, 24f), message);
        }
        Gui.Color = focus >= rows.Count ? Yellow : Plain;
        if (Gui.Button(Local(CloseRect), "Close"))
        {
            Close();
        }
    }

    private Rect Local(Rect screen) => new(screen.X - windowRect.X, screen.Y - windowRect.Y, screen.Width, screen.Height);

    private void DrawRow(OptionsRow row, int index)
    {
        float y = RowTop + (index - firstRow) * RowHeight;
        var control = new Rect(ControlX, y, ControlWidth, RowHeight - 4f);
        Gui.Color = index == focus ? Yellow : Plain;
        if (row.Kind != OptionsRowKind.Button)
        {
            Gui.Label(new Rect(LabelX, y, ControlX - LabelX - 8f, RowHeight - 4f), row.Label);
        }
        switch (row.Kind)
        {
            case OptionsRowKind.Slider:
                DrawSlider(row, index, control);
                Gui.Label(new Rect(ValueX, y, Width - ValueX - 10f, RowHeight - 4f), row.ShownText);
                break;
            case OptionsRowKind.Toggle:
                if (Gui.Button(control, row.ShownText))
                {
                    FocusOn(index);
                    Flip(row);
                }
                break;
            case OptionsRowKind.Choice:
                DrawChoice(row, index, control);
                break;
            case OptionsRowKind.Binding:
                if (Gui.Button(control, listening == row.Action ? "Press a key..." : row.ShownText))
                {
                    FocusOn(index);
                    Activate(row);
                }
                break;
            default:
                if (Gui.Button(control, row.Label))
                {
                    FocusOn(index);
                    Activate(row);
                }
                break;
        }
    }

    // A click on the bar takes the thumb there and drags it while the button is held: the value applies at
    // every step of the drag. The click is taken like a button's: the in-game menu's "Options" lies over the
    // gamepad's sensitivity bar, and the click that opens the window must not also drag that bar.
    private void DrawSlider(OptionsRow row, int index, Rect bar)
    {
        var mouse = Input.MousePosition - windowRect.Position;
        if (listening is null && Gui.TakeClick(bar))
        {
            draggingRow = index;
            FocusOn(index);
        }
        if (draggingRow == index)
        {
            if (Input.GetMouseButton(0))
            {
                float fraction = (mouse.X - bar.X - ThumbWidth / 2f) / (bar.Width - ThumbWidth);
                Options.Set(row.Setting!, SliderValue(row, fraction));
                RefreshText(row);
            }
            else
            {
                draggingRow = -1;
            }
        }
        var tint = Gui.Color;
        Gui.Color = Color.White;
        Gui.Box(new Rect(bar.X, bar.Y + bar.Height / 2f - 3f, bar.Width, 6f), "", Track);
        float at = SliderFraction(row, Options.Get(row.Setting!));
        Gui.Box(new Rect(bar.X + at * (bar.Width - ThumbWidth), bar.Y, ThumbWidth, bar.Height), "", Thumb);
        Gui.Color = tint;
    }

    private void DrawChoice(OptionsRow row, int index, Rect control)
    {
        if (Gui.Button(new Rect(control.X, control.Y, 30f, control.Height), "<"))
        {
            FocusOn(index);
            StepChoice(row, -1);
        }
        Gui.Box(new Rect(control.X + 34f, control.Y, control.Width - 68f, control.Height), row.ShownText);
        if (Gui.Button(new Rect(control.X + control.Width - 30f, control.Y, 30f, control.Height), ">"))
        {
            FocusOn(index);
            StepChoice(row, 1);
        }
    }

    private void FocusOn(int index) => focus = index;

    // Texts are made again only when what they show changed, so an open window allocates little.
    private void RefreshTexts()
    {
        int bindings = Input.Current.BindingsVersion;
        bool rebound = bindings != shownBindings;
        shownBindings = bindings;
        foreach (var row in Rows)
        {
            if (rebound && row.Kind == OptionsRowKind.Binding)
            {
                row.ShownVersion = -1;
            }
            RefreshText(row);
        }
    }

    private static void RefreshText(OptionsRow row)
    {
        switch (row.Kind)
        {
            case OptionsRowKind.Slider:
            case OptionsRowKind.Toggle:
                float value = Options.Get(row.Setting!);
                if (value != row.ShownValue || row.ShownText.Length == 0)
                {
                    row.ShownValue = value;
                    row.ShownText = row.Kind == OptionsRowKind.Toggle ? (value != 0f ? "On" : "Off") : row.Format(value);
                }
                break;
            case OptionsRowKind.Choice:
                int chosen = row.Chosen!();
                int count = row.Count!();
                if (chosen != row.ShownValue || count != row.ShownVersion)
                {
                    row.ShownValue = chosen;
                    row.ShownVersion = count;
                    row.ShownText = chosen >= 0 && chosen < count ? row.EntryText!(chosen) : "-";
                }
                break;
            case OptionsRowKind.Binding:
                if (row.ShownVersion < 0)
                {
                    row.ShownVersion = 0;
                    row.ShownText = ControlsText(Input.Current.GetControls(row.Action!));
                }
                break;
        }
    }

    private static string ControlsText(IReadOnlyList<InputControl> controls)
    {
        if (controls.Count == 0)
        {
            return "-";
        }
        var names = new string[controls.Count];
        for (int i = 0; i < controls.Count; i++)
        {
            names[i] = controls[i].DisplayName;
        }
        return string.Join(" / ", names);
    }
}
