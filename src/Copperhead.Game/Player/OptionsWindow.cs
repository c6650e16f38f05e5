using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Player;

/// <summary>
/// The options window, reached from the main menu and from the in-game menu: look speed and direction,
/// field of view, keys, volumes and display, each applied and stored the moment it changes. It works with
/// the mouse (sliders follow a drag) and with the keyboard or a gamepad alone: up and down choose a line,
/// left and right change it (or the page, on the page row), Enter (pad A) toggles or rebinds, Escape (pad
/// B) closes it or gives up waiting for a key.
/// </summary>
public partial class OptionsWindow : Behaviour
{
    /// <summary>The look of the window, the menus' own skin; the GUI's default skin when none is set.</summary>
    public GuiSkin? guiStyle;

    private bool open;
    private int page;
    // -1 is the row of pages; the rows of the page follow, then the close button.
    private int focus = -1;
    private string? listening;
    private int draggingRow = -1;
    private string message = "";
    private int closedFrame = -1;
    // The first line shown of a page longer than the window (the keys).
    private int firstRow;

    /// <summary>Whether the window is open.</summary>
    public bool IsOpen => open;

    /// <summary>Whether the window is open or was closed in this very frame (the key that closed it is not the menu's).</summary>
    public bool IsOpenOrJustClosed => open || closedFrame == Time.FrameCount;

    /// <summary>The page shown: 0 controls, 1 keys, 2 sound, 3 display.</summary>
    public int Page => page;

    /// <summary>The line the keyboard is on: -1 the page row, then the page's lines, then the close button.</summary>
    public int Focus => focus;

    /// <summary>The action waiting for the player to press its new key, or null.</summary>
    public string? Listening => listening;

    /// <summary>The last thing the window has to tell (what was swapped, why a key was refused).</summary>
    public string Message => message;

    /// <summary>The first line shown: a page longer than the window scrolls with the keyboard's line and the wheel.</summary>
    public int FirstRow => firstRow;

    /// <summary>The lines of the page shown.</summary>
    public IReadOnlyList<OptionsRow> Rows => pages[page];

    protected override void Awake()
    {
        BuildPages();
        windowDrawer = DrawWindow;
        shadeDrawer = _ => { };
    }

    /// <summary>Opens the window on its first page.</summary>
    public void Open()
    {
        open = true;
        focus = -1;
        listening = null;
        draggingRow = -1;
        message = "";
        PlayerBindings.Describe(Input.Current);
    }

    /// <summary>Closes the window; what was changed is kept.</summary>
    public void Close()
    {
        if (!open)
        {
            return;
        }
        open = false;
        listening = null;
        draggingRow = -1;
        closedFrame = Time.FrameCount;
    }

    /// <summary>Shows a page (wrapping round), the keyboard on its page row.</summary>
    public void ShowPage(int index)
    {
        page = ((index % pages.Length) + pages.Length) % pages.Length;
        focus = -1;
        firstRow = 0;
        listening = null;
        draggingRow = -1;
    }

    protected override void Update()
    {
        if (!open)
        {
            return;
        }
        var input = Input.Current;
        if (listening is not null)
        {
            Listen(input);
            return;
        }
        bool up = Pressed(input, Key.Up, GamepadButton.DpadUp);
        bool down = Pressed(input, Key.Down, GamepadButton.DpadDown);
        bool left = Pressed(input, Key.Left, GamepadButton.DpadLeft);
        bool right = Pressed(input, Key.Right, GamepadButton.DpadRight);
        bool enter = Pressed(input, Key.Enter, GamepadButton.A) || input.GetKeyDown(Key.KeypadEnter);
        bool back = Pressed(input, Key.Escape, GamepadButton.B);
        // The menus behind see none of the keys the window answered.
        input.ConsumeKey(Key.Escape);
        input.ConsumeKey(Key.Tab);
        input.ConsumeKey(Key.Enter);
        if (back)
        {
            Close();
            return;
        }
        int last = Rows.Count;
        if (up)
        {
            focus = focus <= -1 ? last : focus - 1;
        }
        if (down)
        {
            focus = focus >= last ? -1 : focus + 1;
        }
        if (left || right)
        {
            Nudge(right ? 1 : -1);
        }
        if (enter)
        {
            Activate();
        }
        Scroll(input.MouseScrollDelta.Y);
    }

    // The wheel moves the lines a notch a line; otherwise the keyboard's line is kept in view.
    private void Scroll(float wheel)
    {
        int most = System.Math.Max(0, Rows.Count - VisibleRows);
        if (wheel != 0f)
        {
            firstRow = System.Math.Clamp(firstRow - System.Math.Sign(wheel), 0, most);
            return;
        }
        if (focus >= 0 && focus < Rows.Count)
        {
            if (focus < firstRow)
            {
                firstRow = focus;
            }
            else if (focus >= firstRow + VisibleRows)
            {
                firstRow = focus - VisibleRows + 1;
            }
        }
        firstRow = System.Math.Clamp(firstRow, 0, most);
    }

    private static bool Pressed(InputLayer input, Key key, GamepadButton pad) =>
        input.GetKeyDown(key) || input.GetGamepadButtonDown(pad);

    // Left and right: the page on the page row, a step of a slider or a choice, a toggle flipped.
    private void Nudge(int direction)
    {
        if (focus < 0)
        {
            ShowPage(page + direction);
            return;
        }
        if (focus >= Rows.Count)
        {
            return;
        }
        var row = Rows[focus];
        switch (row.Kind)
        {
            case OptionsRowKind.Slider:
                StepSlider(row, direction);
                break;
            case OptionsRowKind.Toggle:
                Flip(row);
                break;
            case OptionsRowKind.Choice:
                StepChoice(row, direction);
                break;
        }
    }

    // Enter: toggles flip, choices step on, a binding waits for its key, buttons act; on the last line the window closes.
    private void Activate()
    {
        if (focus < 0)
        {
            ShowPage(page + 1);
            return;
        }
        if (focus >= Rows.Count)
        {
            Close();
            return;
        }
        Activate(Rows[focus]);
    }

    private void Activate(OptionsRow row)
    {
        switch (row.Kind)
        {
            case OptionsRowKind.Toggle:
                Flip(row);
                break;
            case OptionsRowKind.Choice:
                StepChoice(row, 1);
                break;
            case OptionsRowKind.Binding:
                listening = row.Action;
                message = "Press a key, mouse button or pad button for " + row.Label + " (Escape keeps the old one)";
                break;
            case OptionsRowKind.Button:
                row.Press?.Invoke();
                break;
        }
    }

    // Waiting for a key: the first one pressed after the line was chosen is bound; Escape gives up.
    private void Listen(InputLayer input)
    {
        if (input.GetKeyDown(Key.Escape))
        {
            input.ConsumeKey(Key.Escape);
            listening = null;
            message = "";
            return;
        }
        if (!input.TryGetPressedControl(out var control))
        {
            return;
        }
        // The key that binds is not also a press for the menus behind.
        if (control.Kind == InputControlKind.Key)
        {
            input.ConsumeKey(control.Key);
        }
        string action = listening!;
        listening = null;
        var result = input.Rebind(action, control, PlayerBindings.Reserved);
        if (!result.Done)
        {
            message = result.Message;
            return;
        }
        string bound = PlayerBindings.NameOf(action) + " is now on " + control.DisplayName;
        message = result.Message.Length > 0 ? bound + "; " + result.Message : bound;
    }
}
