using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Weapons;

/// <summary>The playback step both animation drivers share: a clip from its start at a speed.</summary>
internal static class WeaponClips
{
    public static void PlayFromStart(Animation? anim, string clip, float speed)
    {
        if (anim is null)
        {
            return;
        }
        var state = anim[clip];
        if (state is null)
        {
            Log.Error("WeaponAnimation--> " + anim.Name + " has no clip named " + clip);
            return;
        }
        anim.Rewind(clip);
        state.Speed = speed;
        state.Time = 0f;
        anim.Play(clip);
    }
}
