/*
 * Picks the sway for the motor's current state and passes the matching speed on to Walk, Run or
 * Idle.
 */
namespace Copperhead.Game.Player;

/// <summary>The weapon holder's sway; the weapons lower <c>bobbingAmount</c> while aiming.</summary>
public class WalkSway : BobbingMotion
{
    protected override void ChooseMotion(FPScontroller motor, float walkSpeed, float runSpeed, float idleSpeed)
    {
        if (motor.Walking && !motor.Running && !motor.prone)
        {
            Walk(walkSpeed);
        }
        if (motor.Running)
        {
            Run(runSpeed);
        }
        // Prone counts as idle even while walking, which is why the walk test excludes it.
        if (motor.prone || (!motor.Running && !motor.Walking))
        {
            Idle(idleSpeed);
        }
    }
}
