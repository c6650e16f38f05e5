using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Replays;

/// <summary>
/// The title menu's "Replays": the list of recorded runs (<see cref="ReplaysWindow"/>) over the menu, which
/// a click on a run leaves for that run's replay in the window. Escape closes the list (and only the list:
/// the exit question stays shut); a shade behind it keeps clicks off the menu's buttons.
/// </summary>
public sealed class TitleReplays : Behaviour
{
    /// <summary>The look of the list, the menus' own skin; the GUI's default skin when none is set.</summary>
    public GuiSkin? guiStyle;

    private static readonly GuiStyle Shade = new("replays shade") { Normal = new GuiStyleState { BackgroundColor = new Color(0f, 0f, 0f, 0.7f) } };

    private readonly ReplaysWindow _list = new();
    private Action<int> _shadeDrawer = null!;

    /// <summary>The list itself, for tests and the log.</summary>
    public ReplaysWindow List => _list;

    protected override void Awake()
    {
        _shadeDrawer = _ => { };
    }

    /// <summary>Opens the list, read afresh from the demo folder, or closes it.</summary>
    public void Toggle() => _list.Toggle();

    protected override void Update()
    {
        if (_list.IsOpen && Input.GetKeyDown(Key.Escape))
        {
            Input.Current.ConsumeKey(Key.Escape);
            _list.Close();
        }
    }

    protected override void OnGUI()
    {
        if (!_list.IsOpen)
        {
            return;
        }
        if (guiStyle is not null)
        {
            Gui.Skin = guiStyle;
        }
        Gui.Depth = -5f;
        Gui.Color = Color.White;
        Gui.Window(ReplaysWindow.WindowId + 1, new Rect(0f, 0f, Screen.Width, Screen.Height), _shadeDrawer, "", Shade);
        _list.Draw(Screen.Width / 2, Screen.Height / 2);
        Gui.BringWindowToFront(ReplaysWindow.WindowId);
    }
}
