using Copperhead.Engine.Core;

namespace Copperhead.Engine.Audio;

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> starts the clip from its beginning;
/// <see cref="IsPlaying"/> stays true until a non-looping clip has run its length (at the source's pitch) or
/// the source is stopped. 3D sources (<see cref="SpatialBlend"/> 1) fade with distance from the listener and
/// sound from its side. While the game is paused a source holds where it is (its clock stops with it)
/// unless it is an interface sound (<see cref="IgnorePause"/>).
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The enabled sources of the running engine.</summary>
    public static ComponentRegistry<AudioSource> All => EngineLoop.Current.AudioSources;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>Loudness 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed (and so pitch); 0.5 is an octave down at half speed.</summary>
    public float Pitch = 1f;

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool Loop;

    /// <summary>Plays the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnAwake = true;

    /// <summary>0: heard the same everywhere (2D); 1: placed in the world and fading with distance (3D).</summary>
    public float SpatialBlend;

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance a 3D sound is silent.</summary>
    public float MaxDistance = 500f;

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute;

    /// <summary>
    /// An interface sound (a menu's click, a dialog's jingle): it plays on while the game is paused, when
    /// every other sound holds until the game goes on.
    /// </summary>
    public bool IgnorePause;

    /// <summary>Which of the player's volumes besides the master one this source answers to.</summary>
    public AudioGroup Group = AudioGroup.Effects;

    internal int _voice = -1;
    internal float _time;
    internal bool _playing;
    internal AudioClip? _playingClip;
    // Paused on the device while the game is paused.
    internal bool _held;

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time => _time;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it when it already plays).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        _playingClip = Clip;
        _time = 0f;
        _playing = true;
        Engine?.Audio.Start(this);
    }

    /// <summary>Stops the clip; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        if (_playing)
        {
            Engine?.Audio.StopSource(this);
        }
        _playing = false;
        _time = 0f;
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null)
        {
            Engine?.Audio.PlayOneShot(this, clip, volumeScale);
        }
    }

    protected override void OnEnable()
    {
        Engine?.AudioSources.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        Engine?.AudioSources.Remove(this);
    }

    protected override void OnDestroy()
    {
        Stop();
        Engine?.AudioSources.Remove(this);
    }
}
