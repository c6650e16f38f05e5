using System.Numerics;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Audio;

/// <summary>
/// What the audio system tells the sound device: which voices of a crowded clip are heard, where a 3D
/// source sounds from and how loud, and how the game's pause holds the game's sounds but not the interface's.
/// </summary>
public class AudioMixTests
{
    private readonly RecordingAudioBackend _device = new();
    private readonly HeadlessRunner _run;
    private readonly SceneObject _ears;

    public AudioMixTests()
    {
        _run = new HeadlessRunner(new EngineSetup { RethrowExceptions = true, Platform = new EnginePlatform { Audio = _device } });
        _ears = new SceneObject("Ears");
        _ears.AddComponent<AudioListener>();
    }

    private static AudioClip Clip(string name, float seconds, int voices = 0) =>
        AudioClip.FromSamples(name, new float[(int)(22050 * seconds)], 22050) is var clip ? SetVoices(clip, voices) : null!;

    private static AudioClip SetVoices(AudioClip clip, int voices)
    {
        clip.MaxVoices = voices;
        return clip;
    }

    private static AudioSource Source(string name, AudioClip clip, Vector3 at, bool loop = false, bool spatial = true, bool play = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        s.SpatialBlend = spatial ? 1f : 0f;
        s.MinDistance = 2f;
        s.MaxDistance = 50f;
        if (play)
        {
            s.Play();
        }
        return s;
    }

    private RecordingAudioBackend.Voice VoiceOf(AudioSource s) => _device.Voices[s._voice];

    private bool Heard(AudioSource s) => _device.Voices.TryGetValue(s._voice, out var v) && !v.Paused && v.Volume > 0f;

    [Fact]
    public void Of_a_crowd_playing_one_clip_only_the_nearest_are_heard_and_the_heard_follow_the_listener()
    {
        var hiss = Clip("hiss", 1f, voices: 3);
        float[] distances = [9f, 3f, 12f, 5f, 20f, 4f];
        var crowd = distances.Select((d, i) => Source("Snake" + i, hiss, new Vector3(0f, 0f, d), loop: true)).ToArray();
        // One over the limit, started farther than the three heard, is silent from its first sample.
        Assert.Equal(0f, VoiceOf(crowd[4]).Volume);
        _run.Step(1f / 60f);

        Assert.Equal(["Snake1", "Snake3", "Snake5"], crowd.Where(Heard).Select(s => s.Name).OrderBy(n => n));
        // The nearest voices are heard at their own distance's loudness.
        Assert.Equal(2f / 3f, VoiceOf(crowd[1]).Volume, 4);

        // The listener walks to the far end: the far ones are the nearest now; the silent ones kept time.
        _ears.Transform.Position = new Vector3(0f, 0f, 16f);
        _run.Step(1f / 60f);
        Assert.Equal(["Snake0", "Snake2", "Snake4"], crowd.Where(Heard).Select(s => s.Name).OrderBy(n => n));
        Assert.All(crowd, s => Assert.True(s.IsPlaying));

        // A one-shot of the clip nearer than all of them takes a place; a stopped voice gives its place up.
        var close = Source("Close", hiss, new Vector3(0f, 0f, 16.5f), play: false);
        close.PlayOneShot(hiss);
        crowd[4].Stop();
        _run.Step(1f / 60f);
        Assert.Equal(3, _device.Sounding.Count());
        Assert.Contains(_device.Sounding, v => v.Volume == 1f && v.Clip == hiss);
        Assert.Equal(["Snake0", "Snake2"], crowd.Where(Heard).Select(s => s.Name).OrderBy(n => n));
    }

    [Fact]
    public void Of_two_crowded_clips_at_once_ties_go_to_the_earlier_voice_and_a_muted_voice_takes_no_place()
    {
        var hiss = Clip("hiss", 1f, voices: 3);
        var rattle = Clip("rattle", 1f, voices: 2);
        float[] hissAt = [4f, 4f, 4f, 4f, 2f, 9f, 2f, 7f, 7f, 1f];
        var hissing = hissAt.Select((d, i) => Source("Hiss" + i, hiss, new Vector3(0f, 0f, d), loop: true)).ToArray();
        hissing[9].Mute = true;
        var rattling = new[] { 5f, 1f, 3f, 2f, 4f }.Select((d, i) => Source("Rattle" + i, rattle, new Vector3(d, 0f, 0f), loop: true)).ToArray();
        _run.Step(1f / 60f);

        // The two at 2 and the first of the four at 4; the muted one, nearest of all, is silent and keeps none out.
        Assert.Equal(["Hiss0", "Hiss4", "Hiss6"], hissing.Where(Heard).Select(s => s.Name).Order());
        Assert.Equal(["Rattle1", "Rattle3"], rattling.Where(Heard).Select(s => s.Name).Order());

        // Unmuted, it is heard and the last of the three gives up its place.
        hissing[9].Mute = false;
        _run.Step(1f / 60f);
        Assert.Equal(["Hiss4", "Hiss6", "Hiss9"], hissing.Where(Heard).Select(s => s.Name).Order());
    }

    [Fact]
    public void A_clip_without_a_limit_is_heard_on_every_voice_and_the_content_default_is_a_limit()
    {
        var shot = Clip("shot", 1f, voices: 0);
        var all = Enumerable.Range(0, 12).Select(i => Source("Gun" + i, shot, new Vector3(i, 0f, 0f))).ToArray();
        _run.Step(1f / 60f);
        Assert.All(all, s => Assert.True(Heard(s)));
        Assert.Equal(AudioClip.DefaultMaxVoices, AudioClip.FromSamples("plain", new float[10]).MaxVoices);
    }

    public static TheoryData<Vector3, float, Vector3, float, float> Sides => new()
    {
        // Listener yaw, source position: pan (-1 left .. 1 right) and loudness (min distance 2).
        { Vector3.Zero, 0f, new Vector3(4f, 0f, 0f), 1f, 0.5f },
        { Vector3.Zero, 0f, new Vector3(-8f, 0f, 0f), -1f, 0.25f },
        { Vector3.Zero, 0f, new Vector3(0f, 0f, 1f), 0f, 1f },
        { Vector3.Zero, 0f, new Vector3(3f, 0f, 3f), 0.7071f, 2f / MathF.Sqrt(18f) },
        // Turned to face +x: what lay to the right (-z after the turn) is on the right, what lay ahead is.
        { Vector3.Zero, 90f, new Vector3(0f, 0f, -4f), 1f, 0.5f },
        { Vector3.Zero, 90f, new Vector3(4f, 0f, 0f), 0f, 0.5f },
        // Past the maximum distance it is silent.
        { new Vector3(10f, 0f, 0f), 0f, new Vector3(70f, 0f, 0f), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_3D_source_sounds_from_its_side_of_the_listener_and_fades_with_distance(Vector3 ears, float yaw, Vector3 at, float pan, float gain)
    {
        _ears.Transform.Position = ears;
        _ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var looped = Source("Looped", Clip("hum", 1f), at, loop: true);
        var once = Source("Once", Clip("bite", 1f), at, play: false);
        once.Volume = 0.5f;
        once.PlayOneShot(once.Clip);
        // Heard right from the start, and each frame after.
        var shot = _device.Voices.Values.Single(v => v.Clip == once.Clip);
        Assert.Equal(pan, shot.Pan, 3);
        Assert.Equal(gain * 0.5f, shot.Volume, 3);
        _run.Step(1f / 60f);

        Assert.Equal(pan, VoiceOf(looped).Pan, 3);
        Assert.Equal(gain, VoiceOf(looped).Volume, 3);
        Assert.Equal(pan, shot.Pan, 3);

        // The same source as a 2D one is heard in the middle at its own volume.
        looped.SpatialBlend = 0f;
        _run.Step(1f / 60f);
        Assert.Equal(0f, VoiceOf(looped).Pan);
        Assert.Equal(1f, VoiceOf(looped).Volume);
    }

    [Theory]
    [InlineData(0f, 1f / 30f)]
    [InlineData(0.0001f, 1f / 144f)]
    [InlineData(0f, 1f / 240f)]
    public void The_games_pause_holds_its_sounds_where_they_are_and_only_interface_sounds_play_on(float pausedScale, float frame)
    {
        var hiss = Source("Snake", Clip("hiss", 1.6f), new Vector3(3f, 0f, 0f), loop: true);
        var shot = Source("Shot", Clip("shot", 1f), Vector3.Zero, spatial: false);
        var click = Source("Click", Clip("click", 0.5f), Vector3.Zero, spatial: false, play: false);
        click.IgnorePause = true;
        _run.Advance(0.4f, frame);
        float shotAt = shot.Time;

        Time.TimeScale = pausedScale;
        _run.Step(frame);
        Assert.True(VoiceOf(hiss).Paused);
        Assert.True(VoiceOf(shot).Paused);
        // Behind the menu: its click plays, a footstep asked for meanwhile waits, a one-shot too.
        click.Play();
        var step = Source("Step", Clip("step", 0.3f), Vector3.Zero, spatial: false);
        hiss.PlayOneShot(Clip("bite", 0.3f));
        // A held one-shot whose source is gone has nothing to go on with: it ends.
        var gone = Source("Gone", Clip("gone", 1f), Vector3.Zero, play: false);
        gone.PlayOneShot(gone.Clip);
        EngineObject.Destroy(gone.SceneObject);
        _run.Step(frame);
        Assert.Equal([click.Clip!], _device.Sounding.Select(v => v.Clip));
        _run.Advance(3f, frame);
        Assert.DoesNotContain(_device.Voices.Values, v => v.Clip == gone.Clip);
        Assert.Empty(_device.Sounding);
        Assert.False(click.IsPlaying, "the click played out while the game was paused");
        Assert.True(shot.IsPlaying);
        Assert.Equal(shotAt, shot.Time, 4);
        Assert.True(step.IsPlaying);
        Assert.Equal(0f, step.Time);

        // Going on: every held sound goes on from where it was, none starts over.
        Time.TimeScale = 1f;
        _run.Step(frame);
        Assert.Equal(4, _device.Sounding.Count());
        Assert.All(_device.Voices.Values, v => Assert.Equal(1, v.Plays));
        _run.Advance(0.5f, frame);
        Assert.True(shot.IsPlaying);
        _run.Advance(0.15f, frame);
        Assert.False(shot.IsPlaying, $"the shot had {1f - shotAt} s left after the pause");
        Assert.False(step.IsPlaying);
        Assert.True(hiss.IsPlaying);
    }
}
