using Copperhead.Engine.Audio;

namespace Copperhead.Game.Tests.Hud;

/// <summary>A sound device that keeps what it was last told of every voice, and every clip started on one.</summary>
internal sealed class SoundRecorder : IAudioBackend
{
    public sealed record Voice(AudioClip Clip, float Volume, float Pan, bool Loop);

    public Dictionary<int, Voice> Voices { get; } = new();

    public List<string> Started { get; } = new();

    public bool IsAvailable => true;

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        Voices[voice] = new Voice(clip, volume, pan, loop);
        Started.Add(clip.Name);
    }

    public void Stop(int voice) => Voices.Remove(voice);

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        if (Voices.TryGetValue(voice, out var v))
        {
            Voices[voice] = v with { Volume = volume, Pan = pan };
        }
    }

    public bool IsPlaying(int voice) => Voices.ContainsKey(voice);

    /// <summary>The voices playing the named clip now.</summary>
    public List<Voice> Playing(string clip) => Voices.Values.Where(v => v.Clip.Name == clip).ToList();
}
