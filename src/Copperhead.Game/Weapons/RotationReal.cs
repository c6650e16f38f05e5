namespace Copperhead.Game.Weapons;

/// <summary>How far the weapon tilts with the look, and how fast.</summary>
public class RotationReal
{
    public int RotationAmplitude = 2;
    public int smooth = 7;
}
