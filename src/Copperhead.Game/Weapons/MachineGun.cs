using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Weapons;

/// <summary>The machine gun's clip, stock and effects. <c>clips</c> counts spare bullets, not magazines.</summary>
public class MachineGun
{
    public Transform? bullet;
    public SceneObject? muzzleFlash;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public Light? pointLight;
    public float fireRate = 0.05f;
    public int bulletsPerClip = 40;
    public int clips = 15;
    public int bulletsLeft;
    public float reloadTime = 1f;
    public float NoAimErrorAngle = 3f;
    public float AimErrorAngle;
}
