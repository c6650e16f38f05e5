namespace Copperhead.Engine.Audio;

/// <summary>One engine's master sound settings.</summary>
public sealed class AudioMix
{
    /// <summary>Master volume 0..1.</summary>
    public float Volume { get; set; } = 1f;
}
