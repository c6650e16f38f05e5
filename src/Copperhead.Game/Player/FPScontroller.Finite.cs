using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Player;

// A move that is not a finite number (an infinite speed or step height set at run time, a look that
// turned NaN) is stopped here, where the motor makes it: handed on, it would put the player nowhere and
// the physics would refuse its steps.
public partial class FPScontroller
{
    private bool reportedNotFinite;

    private bool IsFiniteMove(Vector3 velocity, Vector3 offset, float pushDown)
    {
        if (IsFinite(velocity) && IsFinite(offset) && float.IsFinite(pushDown))
        {
            return true;
        }
        if (!reportedNotFinite)
        {
            reportedNotFinite = true;
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"FPScontroller--> UpdateFunction: the move of '{Name}' is not a finite number (input {inputMoveDirection}, velocity {velocity}, step offset {controller?.StepOffset}); the player stays where he is"));
        }
        movement.velocity = Vector3.Zero;
        movement.frameVelocity = Vector3.Zero;
        return false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
