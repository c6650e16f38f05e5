using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Player;
using Copperhead.Game.World;

namespace Copperhead.Game.Flow;

/// <summary>
/// On a dialog: while it is shown the mouse is free for its buttons, and whatever holds the mouse for
/// looking around lets it be (the movement range's capture, the in-game menu, which then also stays shut);
/// when the dialog goes, that comes back.
/// </summary>
public class FreeCursorWhileShown : Behaviour
{
    private readonly List<CursorCapture> _paused = new();
    private readonly List<MainMenu> _menus = new();

    protected override void OnEnable()
    {
        _paused.Clear();
        foreach (var capture in EngineObject.FindAllOfType<CursorCapture>())
        {
            capture.Enabled = false;
            _paused.Add(capture);
        }
        _menus.Clear();
        foreach (var menu in EngineObject.FindAllOfType<MainMenu>())
        {
            menu.DialogsShown++;
            _menus.Add(menu);
        }
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    protected override void OnDisable()
    {
        foreach (var capture in _paused)
        {
            if (EngineObject.IsAlive(capture))
            {
                capture.Enabled = true;
            }
        }
        _paused.Clear();
        foreach (var menu in _menus)
        {
            if (EngineObject.IsAlive(menu))
            {
                menu.DialogsShown--;
            }
        }
        _menus.Clear();
    }
}
