namespace Copperhead.Game.Weapons;

/// <summary>Camera kick settings.</summary>
public class cameraRecoil
{
    // Degrees added to the pitch look per shot.
    public float recoilPower = 0.5f;
    public float shakeAmount = 6f;
    public int smooth = 3;
}
