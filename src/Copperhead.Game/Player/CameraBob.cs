namespace Copperhead.Game.Player;

/// <summary>The camera's head bob; a prone player's camera stays where it is.</summary>
public class CameraBob : BobbingMotion
{
    protected override bool SkipsStep(FPScontroller motor) => motor.prone;

    protected override void ChooseMotion(FPScontroller motor, float walkSpeed, float runSpeed, float idleSpeed)
    {
        if (motor.Walking && !motor.Running)
        {
            Walk(walkSpeed);
        }
        if (motor.Running)
        {
            Run(runSpeed);
        }
        if (!motor.Running && !motor.Walking)
        {
            Idle(idleSpeed);
        }
    }
}
