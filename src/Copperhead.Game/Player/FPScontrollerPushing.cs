namespace Copperhead.Game.Player;

/// <summary>How the motor pushes the rigid bodies it walks into.</summary>
public class FPScontrollerPushing
{
    public bool canPush = true;

    // The speed given to a pushed body.
    public float pushPower = 2f;
}
