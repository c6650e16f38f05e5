using System.Globalization;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Player;

// A sensitivity made infinite at run time turns the look into NaN, and a NaN turn leaves the player
// nowhere at all: the turn is refused here, where it is made, and the view keeps its last finite angle.
public partial class FPSMouseLook
{
    private bool reportedNotFinite;

    private bool IsFiniteTurn(float mouseX, float mouseY)
    {
        if (float.IsFinite(mouseX * sensitivityX) && float.IsFinite(mouseY * sensitivityY) && float.IsFinite(previousX))
        {
            return true;
        }
        previousX = 0f;
        if (!reportedNotFinite)
        {
            reportedNotFinite = true;
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"FPSMouseLook--> Update: the turn of '{Name}' is not a finite number (sensitivity {sensitivityX} x {sensitivityY}, axes {mouseX} x {mouseY}); the view keeps its angle"));
        }
        return false;
    }
}
