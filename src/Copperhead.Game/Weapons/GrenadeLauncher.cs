using Copperhead.Engine.Audio;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Weapons;

/// <summary>The grenade launcher's projectile, timing and stock (<c>ammoCount</c> is the whole stock).</summary>
public class GrenadeLauncher
{
    public RigidBody? projectile;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public int initialSpeed = 20;
    public float shotDelay;
    public float waitBeforeReload = 0.5f;
    // The interval of fire pacing, and the length of the re-arm animation.
    public float reloadTime = 0.5f;
    public int ammoCount = 20;
}
