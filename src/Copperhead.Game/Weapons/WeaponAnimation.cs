using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

/// <summary>
/// Plays a weapon model's clips for the weapon's events: fire, reload (stretched to the reload time),
/// take-in and take-out. Clips play once and stop.
/// </summary>
public class WeaponAnimation : Behaviour
{
    public string Idle = "Idle";
    public string Reload = "Reload";
    public string Shoot = "Fire";
    public string TakeIn = "TakeIn";
    public string TakeOut = "TakeOut";
    public float FireAnimationSpeed = 1f;
    public float TakeInOutSpeed = 1f;

    private Animation? anim;

    protected override void Awake()
    {
        anim = GetComponent<Animation>();
        if (anim is null)
        {
            Log.Warning("WeaponAnimation--> Awake: no Animation on " + Name);
            return;
        }
        anim.Play(Idle);
        anim.WrapMode = WrapMode.Once;
    }

    public void Fire() => WeaponClips.PlayFromStart(anim, Shoot, FireAnimationSpeed);

    public void Reloading(float reloadTime)
    {
        if (anim is null)
        {
            return;
        }
        anim.Stop(Reload);
        var state = anim[Reload];
        if (state is null)
        {
            Log.Error("WeaponAnimation--> Reloading: " + Name + " has no clip named " + Reload);
            return;
        }
        // The clip is stretched so that it lasts exactly as long as the reload.
        state.Speed = reloadTime > 0f ? state.Length / reloadTime : 1f;
        anim.Rewind(Reload);
        anim.Play(Reload);
    }

    public void takeIn() => WeaponClips.PlayFromStart(anim, TakeIn, TakeInOutSpeed);

    public void takeOut() => WeaponClips.PlayFromStart(anim, TakeOut, TakeInOutSpeed);
}
