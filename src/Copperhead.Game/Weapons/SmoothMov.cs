namespace Copperhead.Game.Weapons;

/// <summary>How far the weapon shifts with the movement, and how fast.</summary>
public class SmoothMov
{
    public float maxAmount = 0.5f;
    public int Smooth = 3;
}
