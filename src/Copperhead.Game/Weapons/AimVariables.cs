using System.Numerics;

namespace Copperhead.Game.Weapons;

/// <summary>Aiming settings of a weapon.</summary>
public class AimVariables
{
    public Vector3 aimPosition = Vector3.Zero;
    // The frame time is divided by it in the aiming pull.
    public float smoothTime = 5f;
    public int toFov = 45;
    public float aimBobbingAmount;
    public bool playAnimation;
}
