using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.World;

/// <summary>
/// Holds the mouse for looking around in scenes without a menu of their own (the movement test range):
/// the cursor is locked and hidden at start, Escape lets it go, a click in the window takes it again.
/// </summary>
public class CursorCapture : Behaviour
{
    /// <summary>Lock the cursor as soon as the scene starts.</summary>
    public bool lockAtStart = true;

    protected override void Start()
    {
        if (lockAtStart)
        {
            Capture(true);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Capture(false);
        }
        else if (!Input.CursorLocked && Input.GetMouseButtonDown(0))
        {
            Capture(true);
        }
    }

    protected override void OnDisable() => Capture(false);

    private static void Capture(bool on)
    {
        Input.CursorLocked = on;
        Input.CursorVisible = !on;
    }
}
