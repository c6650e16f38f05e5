using System.Numerics;

namespace Copperhead.App;

/// <summary>
/// Holds back the mouse motion that is not the player's. raylib measures motion from the last pointer
/// position it knew, and after the window opens, the cursor is locked or freed, the window gains the focus
/// or the pointer comes back over the window, the first position it is told may be counted from somewhere
/// else (the window's corner, the spot where the pointer was, the screen's origin). That first reading with
/// motion would swing the view by hundreds of pixels at once, so it is dropped, however many still polls
/// come before it; the motion after it flows as measured.
/// </summary>
internal sealed class MouseDeltaGate
{
    private bool _armed = true;
    private bool _focused = true;
    private bool _onWindow;

    /// <summary>Drops the next reading with motion (the cursor mode just changed).</summary>
    public void Settle() => _armed = true;

    /// <summary>
    /// The motion to report for this poll, from raylib's raw reading, whether the window has the focus and
    /// whether the pointer is over the window.
    /// </summary>
    public Vector2 Filter(Vector2 raw, bool focused, bool onWindow)
    {
        if ((focused && !_focused) || (onWindow && !_onWindow))
        {
            _armed = true;
        }
        _focused = focused;
        _onWindow = onWindow;
        if (_armed && raw != Vector2.Zero)
        {
            _armed = false;
            return Vector2.Zero;
        }
        return raw;
    }
}
