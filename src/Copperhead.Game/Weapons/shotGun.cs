/*
 * Carries the shotgun's settings and ammunition counts as plain data, with no logic of its own.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

/// <summary>The shotgun's pellets, clip and stock of spare shells.</summary>
public class shotGun
{
    public Transform? bullet;
    public int fractions = 5;
    public float errorAngle = 3f;
    public float fireRate = 1f;
    public float reloadTime = 2f;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public int bulletsPerClip = 40;
    /// <summary>
    /// WeaponScript.Start overwrites this with bulletsPerClip when GunType is SHOTGUN.
    /// </summary>
    public int bulletsLeft;
    public int clips = 15;
}
