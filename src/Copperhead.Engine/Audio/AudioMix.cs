namespace Copperhead.Engine.Audio;

/// <summary>One engine's volume settings: the master volume and one per <see cref="AudioGroup"/>, each 0..1.</summary>
public sealed class AudioMix
{
    /// <summary>Master volume 0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Volume of the world's sounds 0..1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Volume of music 0..1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Volume of the menus' and dialogs' sounds 0..1.</summary>
    public float InterfaceVolume { get; set; } = 1f;

    /// <summary>The volume of <paramref name="group"/>, clamped to 0..1.</summary>
    public float GroupVolume(AudioGroup group)
    {
        float v = group switch
        {
            AudioGroup.Music => MusicVolume,
            AudioGroup.Interface => InterfaceVolume,
            _ => EffectsVolume,
        };
        return float.IsFinite(v) ? System.Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>The master volume times the group's: what a source of the group is heard at.</summary>
    public float Gain(AudioGroup group) => Volume * GroupVolume(group);
}
