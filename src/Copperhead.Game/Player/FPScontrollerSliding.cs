namespace Copperhead.Game.Player;

/// <summary>How the motor slides down ground steeper than the controller's slope limit.</summary>
public class FPScontrollerSliding
{
    public bool enabled = true;

    // Speed down a too-steep slope.
    public float slidingSpeed = 15f;

    // Share of the input across the slope.
    public float sidewaysControl = 1f;

    // Share of the input along the slope.
    public float speedControl = 0.4f;
}
