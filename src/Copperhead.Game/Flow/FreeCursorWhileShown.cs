using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.World;

namespace Copperhead.Game.Flow;

/// <summary>
/// On a dialog: while it is shown the mouse is free for its buttons, and whatever holds the mouse for
/// looking around lets it be; when the dialog goes, that comes back.
/// </summary>
public class FreeCursorWhileShown : Behaviour
{
    private readonly List<CursorCapture> _paused = new();

    protected override void OnEnable()
    {
        _paused.Clear();
        foreach (var capture in EngineObject.FindAllOfType<CursorCapture>())
        {
            capture.Enabled = false;
            _paused.Add(capture);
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
    }
}
