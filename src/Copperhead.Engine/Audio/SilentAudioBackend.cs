namespace Copperhead.Engine.Audio;

/// <summary>No sound device: every call does nothing and the audio system keeps time by itself.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
    }

    public bool IsPlaying(int voice) => false;
}
