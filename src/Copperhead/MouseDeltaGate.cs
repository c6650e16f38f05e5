using System.Numerics;

namespace Copperhead.App;

/// <summary>
/// Holds back the mouse motion that is not the player's. raylib measures motion from the last pointer
/// position it knew, which is the window's corner until the first pointer event, the old spot after the
/// cursor is locked, freed, shown or hidden (the pointer is warped to the centre), and wherever the pointer
/// was when the window lost its focus or the pointer left the window. Each of these would swing the view
/// by hundreds of pixels at once, so the reading of the poll that spans it is dropped.
/// </summary>
internal sealed class MouseDeltaGate
{
    private bool _drop = true;
    private bool _focused = true;
    private bool _onWindow;

    /// <summary>Drops the next reading (the cursor mode just changed).</summary>
    public void Settle() => _drop = true;

    /// <summary>
    /// The motion to report for this poll, from raylib's raw reading, whether the window has the focus and
    /// whether the pointer is over the window.
    /// </summary>
    public Vector2 Filter(Vector2 raw, bool focused, bool onWindow)
    {
        bool drop = _drop || (focused && !_focused) || (onWindow && !_onWindow);
        _drop = false;
        _focused = focused;
        _onWindow = onWindow;
        return drop ? Vector2.Zero : raw;
    }
}
