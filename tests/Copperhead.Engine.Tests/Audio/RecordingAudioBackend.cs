/*
 * Keeps one entry per voice number in a dictionary, and a voice counts as playing for as long as
 * its entry is there. Play adds or replaces the entry and Stop removes it. Pause, Resume and
 * Update assert that the voice is in the right state first, so a test using this device also fails
 * when calls come in the wrong order.
 */
using Copperhead.Engine.Audio;

namespace Copperhead.Engine.Tests.Audio;

/// <summary>A sound device that keeps what it was last told of every voice, for tests to read.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Paused;
        public int Plays;
    }

    public Dictionary<int, Voice> Voices { get; } = new();

    public bool IsAvailable => true;

    /// <summary>The voices that sound now: playing, not paused, louder than nothing.</summary>
    public IEnumerable<Voice> Sounding => Voices.Values.Where(v => !v.Paused && v.Volume > 0f);

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        // A Play over a voice still held carries its count on; after a Stop the count starts again
        // at 1.
        int plays = Voices.TryGetValue(voice, out var old) ? old.Plays : 0;
        Voices[voice] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Pan = pan, Loop = loop, Plays = plays + 1 };
    }

    /// <summary>
    /// Stopping a voice that is not held does nothing.
    /// </summary>
    public void Stop(int voice) => Voices.Remove(voice);

    public void Pause(int voice)
    {
        Assert.True(Voices.TryGetValue(voice, out var v) && !v.Paused, $"voice {voice} paused while it is not playing");
        v!.Paused = true;
    }

    public void Resume(int voice)
    {
        Assert.True(Voices.TryGetValue(voice, out var v) && v.Paused, $"voice {voice} resumed while it is not paused");
        v!.Paused = false;
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        Assert.True(Voices.TryGetValue(voice, out var v), $"voice {voice} changed while it is not playing");
        Assert.False(v!.Paused, $"voice {voice} changed while it is paused");
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
    }

    /// <summary>
    /// A paused voice still counts as playing here, though Sounding leaves it out.
    /// </summary>
    public bool IsPlaying(int voice) => Voices.ContainsKey(voice);
}
