using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    // "Fire" held since a press that this weapon took as one of its own.
    private bool triggerHeld;

    // The request of the last input step came from a press.
    private bool requestFromPress;

    // Whether the game held the mouse at the last input step, and whether it ever did in this weapon's time.
    private bool mouseHeldBefore;
    private bool mouseEverHeld;

    /// <summary>
    /// Reads "Fire" for this frame: whether it was pressed as a shot, and whether it is still held from such a
    /// press. While playing the game holds the mouse; a click while it is free, or the click in the frame that
    /// takes it back, is for taking the mouse (or for a menu), not a shot, and holding on after it fires
    /// nothing until a new press. Where the mouse is never held (a rig without a window) every press counts.
    /// </summary>
    private bool ReadTrigger()
    {
        bool held = Input.CursorLocked;
        bool mouseTaken = mouseEverHeld && !(held && mouseHeldBefore);
        mouseEverHeld |= held;
        mouseHeldBefore = held;
        bool pressed = Input.GetButtonDown("Fire");
        if (pressed)
        {
            triggerHeld = !mouseTaken;
        }
        else if (!Input.GetButton("Fire"))
        {
            triggerHeld = false;
        }
        requestFromPress = pressed && triggerHeld;
        return requestFromPress;
    }

    /// <summary>
    /// The automatic request as the gun acts on it, a frame after it was made: a press is always served (a
    /// quick click fires its round), a hold only while "Fire" is still down, so letting go stops the gun at once.
    /// </summary>
    private bool FireRequested => fire && (requestFromPress || Input.GetButton("Fire"));

    protected override void OnEnable()
    {
        mouseHeldBefore = Input.CursorLocked;
        triggerHeld = false;
    }
}
