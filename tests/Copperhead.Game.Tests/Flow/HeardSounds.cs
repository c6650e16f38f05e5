using Copperhead.Engine.Audio;

namespace Copperhead.Game.Tests.Flow;

/// <summary>A sound device that notes every clip started on it and whether it was heard or held (paused).</summary>
internal sealed class HeardSounds : IAudioBackend
{
    private readonly Dictionary<int, (string Clip, float Pitch, bool Paused)> _voices = new();

    /// <summary>Clip names in the order they started and sounded (not held by a pause, louder than nothing).</summary>
    public List<string> Heard { get; } = new();

    /// <summary>Clips started but held where they were because the game is paused.</summary>
    public List<string> Held { get; } = new();

    public bool IsAvailable => true;

    /// <summary>The pitch a playing clip sounds at now, or null while it does not play.</summary>
    public float? PitchOf(string clip)
    {
        foreach (var v in _voices.Values)
        {
            if (v.Clip == clip && !v.Paused)
            {
                return v.Pitch;
            }
        }
        return null;
    }

    public bool Playing(string clip) => _voices.Values.Any(v => v.Clip == clip && !v.Paused);

    private readonly List<(int Voice, string Clip, float Volume)> _started = new();

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        _voices[voice] = (clip.Name, pitch, false);
        _started.Add((voice, clip.Name, volume));
        if (volume > 0f)
        {
            Heard.Add(clip.Name);
        }
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Paused = true };
            // A sound started while the game is paused starts silent and held at once.
            if (_started.Count > 0 && _started[^1].Voice == voice && _started[^1].Volume == 0f)
            {
                Held.Add(v.Clip);
            }
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Paused = false };
        }
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Pitch = pitch };
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);
}
