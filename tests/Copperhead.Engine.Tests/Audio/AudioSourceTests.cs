/*
 * Checks when an AudioSource counts as playing and how a 3D sound's loudness falls with distance.
 * The tests step a HeadlessRunner through chosen amounts of time, so nothing waits on a real
 * clock. The runner field is set before a test body runs, so the objects the helpers make have an
 * engine to join.
 */
using System.Numerics;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly HeadlessRunner _run = new();

    private static AudioClip Clip(float seconds) => AudioClip.FromSamples("beep", new float[(int)(44100 * seconds)]);

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        // Keeps the source silent until a test calls Play itself.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void AClipPlaysItsLengthAtTheSourcesPitchOnRealTime()
    {
        var s = Source(Clip(1f));
        s.Pitch = 0.5f;
        s.Play();
        // Slow motion slows the game, not the sound: its pitch says how fast it plays.
        Time.TimeScale = 0.5f;
        // One second at pitch 0.5 lasts 2 s, so it plays at 1.9 and has ended by 2.1; scaled time
        // would need 4 s.
        _run.Advance(1.9f, 0.1f);
        Assert.True(s.IsPlaying);
        _run.Advance(0.2f, 0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopingGoesOnStopEndsAndPlayStartsOver()
    {
        var s = Source(Clip(0.5f), loop: true);
        s.Play();
        _run.Advance(1.2f, 0.1f);
        Assert.True(s.IsPlaying);
        // 1.2 s is two rounds of 0.5 s plus 0.2 s.
        Assert.InRange(s.Time, 0.15f, 0.25f);
        s.Play();
        Assert.Equal(0f, s.Time);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisablingStops()
    {
        // Detached, so the clip is set before the source is first enabled.
        var o = SceneObject.CreateDetached("speaker");
        var s = o.AddComponent<AudioSource>();
        s.Clip = Clip(5f);
        _run.Scenes.ActiveScene!.AddRoot(o);
        Assert.True(s.IsPlaying);
        o.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(8f, 0.25f)]
    [InlineData(600f, 0f)]
    public void ThreeDSoundFadesWithDistance(float distance, float expected)
    {
        // Full volume up to 2, then 2 / distance (2 / 8 = 0.25), and silence beyond 500.
        Assert.Equal(expected, AudioSystem.Attenuation(distance, 2f, 500f), 4);
    }
}
