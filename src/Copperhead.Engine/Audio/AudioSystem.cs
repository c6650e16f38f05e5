using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Audio;

/// <summary>
/// Keeps the sound sources' clocks and hands volumes, pitches and pans to the backend once a frame.
/// Sound runs on real time at the source's pitch, so pausing the game (time scale 0) does not stop it.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private const int OneShotVoices = 32;

    private readonly (AudioSource? Source, float Left, float Volume)[] _oneShots = new (AudioSource?, float, float)[OneShotVoices];
    private int _nextVoice = OneShotVoices;
    private int _nextOneShot;

    /// <summary>An audio system over a backend; it becomes the current engine's.</summary>
    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        EngineLoop.Active.Set(this);
    }

    /// <summary>The current engine's audio system, or null.</summary>
    public static AudioSystem? Current => EngineLoop.Current?.Find<AudioSystem>();

    /// <summary>The device.</summary>
    public IAudioBackend Backend { get; }

    internal void Start(AudioSource source)
    {
        if (source._voice < 0)
        {
            source._voice = _nextVoice++;
        }
        Gains(source, out float volume, out float pan);
        Backend.Play(source._voice, source._playingClip!, volume, source.Pitch, pan, source.Loop);
    }

    internal void StopSource(AudioSource source)
    {
        if (source._voice >= 0)
        {
            Backend.Stop(source._voice);
        }
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int voice = _nextOneShot;
        _nextOneShot = (_nextOneShot + 1) % OneShotVoices;
        _oneShots[voice] = (source, clip.Length, volumeScale);
        Gains(source, out float volume, out float pan);
        Backend.Play(voice, clip, volume * volumeScale, source.Pitch, pan, false);
    }

    /// <summary>Advances the clocks; non-looping clips that ran out stop.</summary>
    public void AfterUpdate()
    {
        float dt = Core.Time.UnscaledDeltaTime;
        var all = AudioSource.All.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s._playing || s._playingClip is null)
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
            Gains(s, out float volume, out float pan);
            Backend.Update(s._voice, volume, s.Pitch, pan);
        }
        for (int v = 0; v < OneShotVoices; v++)
        {
            var (source, left, scale) = _oneShots[v];
            if (source is null)
            {
                continue;
            }
            left -= dt * MathF.Max(source.Pitch, 0f);
            if (left <= 0f || !EngineObject.IsAlive(source))
            {
                _oneShots[v] = (null, 0f, 0f);
                continue;
            }
            _oneShots[v] = (source, left, scale);
            Gains(source, out float volume, out float pan);
            Backend.Update(v, volume * scale, source.Pitch, pan);
        }
    }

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

    private static void Gains(AudioSource s, out float volume, out float pan)
    {
        volume = s.Mute ? 0f : System.Math.Clamp(s.Volume, 0f, 1f) * AudioListener.Volume;
        pan = 0f;
        float blend = System.Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f)
        {
            return;
        }
        Transform? ears = AudioListener.Active?.Transform ?? Camera.Main?.Transform;
        if (ears is null)
        {
            return;
        }
        Vector3 offset = s.Transform.Position - ears.Position;
        float distance = offset.Length();
        float attenuation = Attenuation(distance, s.MinDistance, s.MaxDistance);
        volume *= 1f - blend + blend * attenuation;
        if (distance > 1e-4f)
        {
            pan = blend * Vector3.Dot(offset / distance, ears.Right);
        }
    }
}
