namespace Copperhead.Game.Player;

public partial class FPSMouseLook
{
    /// <summary>What a look component rotates: yaw and pitch, yaw only, or pitch only.</summary>
    public enum RotationAxes
    {
        MouseXAndY = 0,
        MouseX = 1,
        MouseY = 2,
    }
}
