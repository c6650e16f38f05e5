using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Audio;

/// <summary>
/// Keeps the sound sources' clocks and hands volumes, pitches and pans to the backend once a frame. Sound
/// runs on real time at the source's pitch. While the game is paused (a time scale below
/// <see cref="PausedBelowTimeScale"/>) every game sound holds where it is and goes on when the game does;
/// only interface sounds (<see cref="AudioSource.IgnorePause"/>) play on. Of the voices playing one clip
/// at once only the nearest <see cref="AudioClip.MaxVoices"/> are heard; the others keep their clocks in
/// silence and are heard again as soon as they are among the nearest.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>A time scale below this is the game paused (the in-game menu slows time to all but 0).</summary>
    public const float PausedBelowTimeScale = 0.01f;

    private const int OneShotVoices = 32;

    private readonly OneShot[] _oneShots = new OneShot[OneShotVoices];
    private int _nextVoice = OneShotVoices;
    private int _nextOneShot;
    // Where the ears are, looked up once for each pass over the voices.
    private Transform? _ears;
    // The engine's volumes, read every time a voice's volume is worked out, so a change is heard at once.
    private readonly AudioMix _mix;
    private readonly EngineLoop _engine;

    /// <summary>The audio system of <paramref name="engine"/> over a backend, at the engine's volumes.</summary>
    public AudioSystem(EngineLoop engine, IAudioBackend backend)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _mix = engine.AudioMix;
    }

    /// <summary>The device.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>Whether the game is paused now, so that only interface sounds play.</summary>
    public bool GameIsPaused => _engine.Clock.TimeScale < PausedBelowTimeScale;

    private struct OneShot
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public float Left;
        public float Scale;
        public bool Held;
    }

    internal void Start(AudioSource source)
    {
        if (source._voice < 0)
        {
            source._voice = _nextVoice++;
        }
        var clip = source._playingClip!;
        _ears = Ears();
        bool hold = Holds(source);
        Gains(source, out float volume, out float pan, out float distance);
        if (hold || !Heard(clip, distance, source._voice))
        {
            volume = 0f;
        }
        Backend.Play(source._voice, clip, volume, source.Pitch, pan, source.Loop);
        source._held = hold;
        if (hold)
        {
            Backend.Pause(source._voice);
        }
    }

    internal void StopSource(AudioSource source)
    {
        if (source._voice >= 0)
        {
            Backend.Stop(source._voice);
        }
        source._held = false;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int voice = _nextOneShot;
        _nextOneShot = (_nextOneShot + 1) % OneShotVoices;
        _ears = Ears();
        bool hold = Holds(source);
        _oneShots[voice] = new OneShot { Source = source, Clip = clip, Left = clip.Length, Scale = volumeScale, Held = hold };
        Gains(source, out float volume, out float pan, out float distance);
        if (hold || !Heard(clip, distance, voice))
        {
            volume = 0f;
        }
        Backend.Play(voice, clip, volume * volumeScale, source.Pitch, pan, false);
        if (hold)
        {
            Backend.Pause(voice);
        }
    }

    /// <summary>Advances the clocks of the sounds that play on; non-looping clips that ran out stop.</summary>
    public void AfterUpdate()
    {
        float dt = _engine.Clock.UnscaledDeltaTime;
        bool paused = GameIsPaused;
        _ears = Ears();
        var all = _engine.AudioSources.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s._playing || s._playingClip is null || !Runs(s, paused, s._voice, ref s._held))
            {
                continue;
            }
            s._time += dt * MathF.Max(s.Pitch, 0f);
            float length = s._playingClip.Length;
            if (s._time >= length)
            {
                if (s.Loop && length > 0f)
                {
                    s._time %= length;
                }
                else
                {
                    s._playing = false;
                    s._time = 0f;
                    Backend.Stop(s._voice);
                    continue;
                }
            }
        }
        for (int v = 0; v < OneShotVoices; v++)
        {
            ref var shot = ref _oneShots[v];
            if (shot.Source is null)
            {
                continue;
            }
            if (!EngineObject.IsAlive(shot.Source))
            {
                // A one-shot outlives its source and plays out, unless it is held: nothing would go on with it.
                if (shot.Held)
                {
                    Backend.Stop(v);
                }
                shot = default;
                continue;
            }
            if (!Runs(shot.Source, paused, v, ref shot.Held))
            {
                continue;
            }
            shot.Left -= dt * MathF.Max(shot.Source.Pitch, 0f);
            if (shot.Left <= 0f)
            {
                shot = default;
            }
        }
        // Volumes once every clock is where it is, so that voices that stopped this frame give up their place.
        FindNearest();
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s._playing && s._playingClip is not null && !s._held)
            {
                Gains(s, out float volume, out float pan, out float distance);
                Backend.Update(s._voice, HeardNow(s._playingClip, distance, s._voice) ? volume : 0f, s.Pitch, pan);
            }
        }
        for (int v = 0; v < OneShotVoices; v++)
        {
            ref var shot = ref _oneShots[v];
            if (shot.Source is { } source && !shot.Held)
            {
                Gains(source, out float volume, out float pan, out float distance);
                Backend.Update(v, HeardNow(shot.Clip!, distance, v) ? volume * shot.Scale : 0f, source.Pitch, pan);
            }
        }
    }

    // The nearest voices of each clip that limits its voices, found once for the frame's volumes: asked of each
    // voice in turn, a crowd of a thousand snakes hissing looked at every other snake for each of them.
    private readonly List<NearestVoices> _nearest = new();

    private void FindNearest()
    {
        _frame++;
        for (int c = _nearest.Count - 1; c >= 0; c--)
        {
            var nearest = _nearest[c];
            // A clip that has not sounded for a while lets go of its place (its scene may be gone).
            if (_frame - nearest.LastHeardFrame > ForgetClipAfterFrames)
            {
                _nearest.RemoveAt(c);
                continue;
            }
            nearest.Clear();
        }
        var all = _engine.AudioSources.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s is not null && s._playing && !s._held && !s.Mute && s._playingClip is { MaxVoices: > 0 } clip)
            {
                NearestOf(clip).Offer(Distance(s), s._voice);
            }
        }
        for (int v = 0; v < OneShotVoices; v++)
        {
            ref var shot = ref _oneShots[v];
            if (shot.Source is { } source && !shot.Held && !source.Mute && shot.Clip is { MaxVoices: > 0 } clip && EngineObject.IsAlive(source))
            {
                NearestOf(clip).Offer(Distance(source), v);
            }
        }
    }

    private const int ForgetClipAfterFrames = 600;
    private int _frame;

    private NearestVoices NearestOf(AudioClip clip)
    {
        NearestVoices? found = null;
        for (int c = 0; c < _nearest.Count && found is null; c++)
        {
            if (ReferenceEquals(_nearest[c].Clip, clip))
            {
                found = _nearest[c];
            }
        }
        if (found is null)
        {
            found = new NearestVoices(clip);
            _nearest.Add(found);
        }
        found.LastHeardFrame = _frame;
        return found;
    }

    // Whether a voice is heard by the nearest voices found for this frame (see Heard for the rule).
    private bool HeardNow(AudioClip clip, float distance, int voice)
    {
        int limit = clip.MaxVoices;
        if (limit <= 0)
        {
            return true;
        }
        for (int c = 0; c < _nearest.Count; c++)
        {
            if (ReferenceEquals(_nearest[c].Clip, clip))
            {
                return _nearest[c].Nearer(distance, voice) < limit;
            }
        }
        return true;
    }

    // A game sound holds while the game is paused; an interface sound never does.
    private bool Holds(AudioSource source) => !source.IgnorePause && GameIsPaused;

    // Pauses or resumes a voice on the backend as the game pauses and resumes; true while its clock runs.
    private bool Runs(AudioSource source, bool paused, int voice, ref bool held)
    {
        bool hold = paused && !source.IgnorePause;
        if (hold != held)
        {
            held = hold;
            if (hold)
            {
                Backend.Pause(voice);
            }
            else
            {
                Backend.Resume(voice);
            }
        }
        return !hold;
    }

    // Whether a voice of a clip at a distance is among the clip's nearest voices that sound now; of two at
    // the same distance the lower voice number wins. Held and muted voices take no place.
    private bool Heard(AudioClip clip, float distance, int voice)
    {
        int limit = clip.MaxVoices;
        if (limit <= 0)
        {
            return true;
        }
        int nearer = 0;
        var all = _engine.AudioSources.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s._voice != voice && s._playing && !s._held && !s.Mute && ReferenceEquals(s._playingClip, clip)
                && Nearer(Distance(s), s._voice, distance, voice) && ++nearer >= limit)
            {
                return false;
            }
        }
        for (int v = 0; v < OneShotVoices; v++)
        {
            ref var shot = ref _oneShots[v];
            if (v != voice && shot.Source is { } source && !shot.Held && !source.Mute && ReferenceEquals(shot.Clip, clip)
                && EngineObject.IsAlive(source) && Nearer(Distance(source), v, distance, voice) && ++nearer >= limit)
            {
                return false;
            }
        }
        return true;
    }

    private static bool Nearer(float distance, int voice, float than, int thanVoice) =>
        distance < than || (distance == than && voice < thanVoice);

    /// <summary>How loud a 3D source is at a distance: full within the minimum distance, then falling as min/d, silent past the maximum.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance >= maxDistance)
        {
            return 0f;
        }
        if (distance <= minDistance)
        {
            return 1f;
        }
        return minDistance / distance;
    }

    private Transform? Ears() => _engine.Listener?.Transform ?? _engine.MainCamera?.Transform;

    // How far from the ears a source sounds: a 2D source is heard at the ears.
    private float Distance(AudioSource s)
    {
        if (s.SpatialBlend <= 0f || _ears is not { } ears)
        {
            return 0f;
        }
        return Vector3.Distance(s.Transform.Position, ears.Position);
    }

    private void Gains(AudioSource s, out float volume, out float pan, out float distance)
    {
        volume = s.Mute ? 0f : System.Math.Clamp(s.Volume, 0f, 1f) * _mix.Gain(s.Group);
        pan = 0f;
        distance = 0f;
        float blend = System.Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return;
        }
        if (_ears is not { } ears)
        {
            return;
        }
        Vector3 offset = s.Transform.Position - ears.Position;
        distance = offset.Length();
        float attenuation = Attenuation(distance, s.MinDistance, s.MaxDistance);
        volume *= 1f - blend + blend * attenuation;
        if (distance > 1e-4f)
        {
            pan = blend * Vector3.Dot(offset / distance, ears.Right);
        }
    }
}
