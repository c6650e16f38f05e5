using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Audio;

/// <summary>The ears for 3D sound; without one the main camera hears.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The enabled listeners of the running engine.</summary>
    public static ComponentRegistry<AudioListener> All => ComponentRegistry<AudioListener>.Current;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => EngineLoop.Active.State<AudioMix>().Volume;
        set => EngineLoop.Active.State<AudioMix>().Volume = value;
    }

    /// <summary>The listener that hears: the first enabled one.</summary>
    public static AudioListener? Active
    {
        get
        {
            var all = All.Items;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsActiveAndEnabled)
                {
                    return all[i];
                }
            }
            return null;
        }
    }

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable() => All.Remove(this);

    protected override void OnDestroy() => All.Remove(this);
}
