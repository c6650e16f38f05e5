/*
 * Plays a rifle's clips through one Animation that Awake fetches; without it the playback methods
 * return without doing anything. Firing, take-in and take-out each restart a single clip through
 * WeaponClips, while Reloading queues a chain of clips at speeds worked out from the wanted reload
 * time. The clip name fields must match clips of the Animation, and Awake logs the ones that do
 * not.
 */
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

/// <summary>
/// The sniper rifle's clips: like <see cref="WeaponAnimation"/>, but its reload is a begin part, a middle
/// part repeated <c>ReloadMiddleRepeat</c> times and an end part, queued one after another.
/// </summary>
public class SniperAnimation : Behaviour
{
    public string Idle = "Idle";
    public string ReloadBegin = "Reload_1_3";
    public string ReloadMiddle = "Reload_2_3";
    public string ReloadEnd = "Reload_3_3";
    public string Shoot = "Fire";
    public string TakeIn = "TakeIn";
    public string TakeOut = "TakeOut";
    public float FireAnimationSpeed = 1f;
    public float TakeInOutSpeed = 1f;
    /// <summary>
    /// Weighs the middle clip in the reload's total length and bounds the queueing loop. A fraction
    /// rounds the passes up, so 2.5 queues three; 0 or less queues none.
    /// </summary>
    public float ReloadMiddleRepeat = 4f;

    private Animation? anim;

    protected override void Awake()
    {
        anim = GetComponent<Animation>();
        if (anim is null)
        {
            Log.Warning("SniperAnimation--> Awake: no Animation on " + Name);
            return;
        }
        anim.Play(Idle);
        foreach (string clip in new[] { Idle, ReloadBegin, ReloadMiddle, ReloadEnd, Shoot, TakeIn, TakeOut })
        {
            if (anim[clip] is { } state)
            {
                state.WrapMode = WrapMode.Once;
            }
            else
            {
                Log.Error("SniperAnimation--> Awake: " + Name + " has no clip named " + clip);
            }
        }
    }

    public void Fire() => WeaponClips.PlayFromStart(anim, Shoot, FireAnimationSpeed);

    public void takeIn() => WeaponClips.PlayFromStart(anim, TakeIn, TakeInOutSpeed);

    public void takeOut() => WeaponClips.PlayFromStart(anim, TakeOut, TakeInOutSpeed);

    public void Reloading(float reloadTime)
    {
        if (anim is null)
        {
            return;
        }
        var begin = anim[ReloadBegin];
        var middle = anim[ReloadMiddle];
        var end = anim[ReloadEnd];
        // Checked before anything is queued, so a missing part cannot leave half a reload playing.
        if (begin is null || middle is null || end is null)
        {
            Log.Error("SniperAnimation--> Reloading: " + Name + " lacks one of its reload clips");
            return;
        }
        float r = ReloadMiddleRepeat;
        // With lengths 1, 0.5 and 1 and four repeats the total is 4; a reload time of 2 gives s =
        // 2, so begin and end run at speed 1 and each middle pass at about 1.43.
        float total = begin.Length + middle.Length * r + end.Length;
        // A reload time of 0 or less plays the parts at their own pace rather than at an endless speed.
        float s = reloadTime > 0f ? total / reloadTime : total;
        Queue(ReloadBegin, s * 0.5f);
        for (int k = 0; r > k; k++)
        {
            Queue(ReloadMiddle, s / 1.4f);
        }
        Queue(ReloadEnd, s * 0.5f);
    }

    private void Queue(string clip, float speed)
    {
        // The speed is set on the state the queueing call returns, not on the one looked up by
        // name.
        if (anim!.CrossFadeQueued(clip, Animation.DefaultFade) is { } state)
        {
            state.Speed = speed;
        }
    }
}
