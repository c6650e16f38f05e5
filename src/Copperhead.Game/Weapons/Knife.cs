using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

/// <summary>The knife's stab: its short-reach bullet, sound, rate limit and the delay before a stab counts.</summary>
public class Knife
{
    public Transform? bullet;
    public AudioClip? fireSound;
    public float fireRate = 0.5f;
    public float delayTime;
}
