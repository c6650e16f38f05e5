/*
 * Turns the engine's numbered voices into raylib sounds. Play finds or loads the clip's sound,
 * makes an alias of it for the voice and records both; Update, called repeatedly, applies volume,
 * pitch and pan and restarts loops that ran out. An alias shares its sound's sample data, so
 * ReleaseUnused and Dispose free the aliases before the sounds they came from.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// Sound through raylib: each clip is loaded once and kept by clip while a loaded scene uses it; each voice
/// plays an alias of it, so one clip can sound on many sources at once. Looping voices start again when
/// they run out, unless they are held (the game paused).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// A voice owns its alias from Play until Stop, a release or Dispose; a one-shot that has run
    /// out still keeps its entry.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// A clip that failed to load is kept too, as a sound with no frames, so it is tried and logged
    /// once rather than at each Play.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    /// <summary>
    /// This list and the next are scratch space for ReleaseUnused, empty between calls and reused
    /// to avoid allocating.
    /// </summary>
    private readonly List<AudioClip> _release = new();
    private readonly List<int> _silence = new();

    /// <summary>Sounds loaded now.</summary>
    public int LoadedSounds => _sounds.Count;

    public bool IsAvailable => true;

    public void Play(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        // Frees the voice's previous alias, which the new entry would otherwise overwrite and
        // leak; if the load then fails, the voice is left silent.
        Stop(voice);
        if (!TryLoad(clip, out var sound))
        {
            return;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Apply(alias, volume, pitch, pan);
        Raylib.PlaySound(alias);
        _voices[voice] = new Voice(alias, loop, clip, false);
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Held)
        {
            Raylib.PauseSound(v.Sound);
            _voices[voice] = v with { Held = true };
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Held)
        {
            Raylib.ResumeSound(v.Sound);
            _voices[voice] = v with { Held = false };
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Update(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }
        Apply(v.Sound, volume, pitch, pan);
        // A held sound reports itself as not playing: it must not start over.
        if (v.Loop && !v.Held && !Raylib.IsSoundPlaying(v.Sound))
        {
            Raylib.PlaySound(v.Sound);
        }
    }

    /// <summary>
    /// False for a held voice as well as for one that ran out or was never started.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.Sound);

    /// <summary>
    /// Pan is clamped and mirrored: -1 gives 1.0, 0 gives 0.5, and 3 is cut to 1 and gives 0. Pitch
    /// is kept at 0.01 or more.
    /// </summary>
    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, MathF.Max(pitch, 0.01f));
        // raylib's pan is 0.5 in the middle, growing toward the left speaker.
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * System.Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>Unloads the sounds of clips not in <paramref name="used"/>, stopping any voice that still plays one.</summary>
    public void ReleaseUnused(HashSet<Asset> used)
    {
        foreach (var clip in _sounds.Keys)
        {
            if (!used.Contains(clip))
            {
                _release.Add(clip);
            }
        }
        if (_release.Count == 0)
        {
            return;
        }
        // Voices are gathered first and stopped afterwards, because Stop removes entries from the
        // dictionary being walked here.
        foreach (var (voice, v) in _voices)
        {
            if (_release.Contains(v.Clip))
            {
                _silence.Add(voice);
            }
        }
        foreach (int voice in _silence)
        {
            Stop(voice);
        }
        foreach (var clip in _release)
        {
            _sounds.Remove(clip, out var sound);
            // A failed load has nothing to unload, but its entry is gone as well, so a later Play
            // tries the clip again.
            if (sound.FrameCount > 0)
            {
                Raylib.UnloadSound(sound);
            }
        }
        _silence.Clear();
        _release.Clear();
    }

    /// <summary>
    /// Returns false for a clip without frames, whether it failed just now or on an earlier call.
    /// Samples in memory take precedence over the file.
    /// </summary>
    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out var loaded))
        {
            sound = loaded;
            return loaded.FrameCount > 0;
        }
        sound = default;
        if (clip.Samples is { Length: > 0 } samples)
        {
            // Samples are interleaved 32-bit floats and raylib counts frames: 88200 floats in 2
            // channels make 44100. The buffer comes from raylib's allocator because UnloadWave
            // frees it.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = Raylib.MemAlloc((uint)(samples.Length * sizeof(float))),
            };
            fixed (float* src = samples)
            {
                Buffer.MemoryCopy(src, wave.Data, samples.Length * sizeof(float), samples.Length * sizeof(float));
            }
            sound = Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the data by now, so the wave can go at once.
            Raylib.UnloadWave(wave);
        }
        else if (clip.FilePath is { } path && File.Exists(path))
        {
            sound = Raylib.LoadSound(path);
        }
        if (sound.FrameCount == 0)
        {
            Log.Warning($"Sound '{clip.Name}' could not be loaded");
        }
        _sounds[clip] = sound;
        return sound.FrameCount > 0;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            if (sound.FrameCount > 0)
            {
                Raylib.UnloadSound(sound);
            }
        }
        _sounds.Clear();
    }

    /// <summary>
    /// Being immutable, a changed voice must be written back to the dictionary, as Pause and Resume
    /// do with Held.
    /// </summary>
    private readonly record struct Voice(Sound Sound, bool Loop, AudioClip Clip, bool Held);
}
