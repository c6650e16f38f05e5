namespace Copperhead.Engine.Audio;

/// <summary>
/// The sound device as the audio system sees it. Voices are numbered by the audio system; the backend
/// plays a clip on a voice from its start and follows volume, pitch and pan changes. Calls happen on the
/// main thread and must not allocate once a clip is loaded.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: the game then runs silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> on a voice from its start.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop);

    /// <summary>Stops a voice.</summary>
    void Stop(int voice);

    /// <summary>Holds a playing voice where it is (the game paused); <see cref="Resume"/> goes on from there.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a held voice.</summary>
    void Resume(int voice);

    /// <summary>Changes a playing voice's volume (0..1), pitch and pan (−1 left .. 1 right).</summary>
    void Update(int voice, float volume, float pitch, float pan);

    /// <summary>Whether the device still plays the voice (a non-looping clip ends by itself).</summary>
    bool IsPlaying(int voice);
}
