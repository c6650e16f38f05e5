using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Audio;

/// <summary>The ears for 3D sound; without one the main camera hears.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The enabled listeners of the running engine.</summary>
    public static ComponentRegistry<AudioListener> All => EngineLoop.Current.AudioListeners;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => EngineLoop.Current.AudioMix.Volume;
        set => EngineLoop.Current.AudioMix.Volume = value;
    }

    /// <summary>The running engine's listener that hears (<c>engine.Listener</c>).</summary>
    public static AudioListener? Active => EngineLoop.Current.Listener;

    // The first enabled listener, or null.
    internal static AudioListener? FirstEnabled(ComponentRegistry<AudioListener> listeners)
    {
        var all = listeners.Items;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
            {
                return all[i];
            }
        }
        return null;
    }

    protected override void OnEnable() => Engine?.AudioListeners.Add(this);

    protected override void OnDisable() => Engine?.AudioListeners.Remove(this);

    protected override void OnDestroy() => Engine?.AudioListeners.Remove(this);
}
