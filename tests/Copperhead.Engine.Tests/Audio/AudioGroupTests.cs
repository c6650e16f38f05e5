/*
 * Plays looping sources of different groups into a device that only records what it is told, then
 * compares the recorded volumes with the mix. A source's _voice is the key to its entry in the
 * device's Voices. Volumes set on the mix reach playing voices with the next step, while a
 * one-shot gets its volume as it starts.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Audio;

/// <summary>The player's volumes: the master and one per group reach the device at once, for voices already playing too.</summary>
public class AudioGroupTests
{
    private readonly RecordingAudioBackend _device = new();
    private readonly HeadlessRunner _run;

    public AudioGroupTests()
    {
        _run = new HeadlessRunner(new EngineSetup { RethrowExceptions = true, Platform = new EnginePlatform { Audio = _device } });
    }

    /// <summary>
    /// Loops a four second clip, so the voice is still playing whenever it is checked. The source's
    /// own volume of 0.5 is a factor in each expected value.
    /// </summary>
    private AudioSource Source(string name, AudioGroup group)
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = AudioClip.FromSamples(name, new float[22050 * 4], 22050);
        s.Loop = true;
        s.Volume = 0.5f;
        s.Group = group;
        s.Play();
        return s;
    }

    /// <summary>
    /// In the third row music is heard at 0.5 (source) * 0.5 (master) * 0.2 (group) = 0.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 0.2f, 0.6f, 0.25f, 0.05f, 0.15f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 0f)]
    public void Each_group_is_heard_at_the_master_times_its_own_volume(float master, float effects, float music, float ui, float shot, float tune, float click)
    {
        var effect = Source("Shot", AudioGroup.Effects);
        var song = Source("Tune", AudioGroup.Music);
        var menu = Source("Click", AudioGroup.Interface);
        // Stepped before the mix changes, so the new volumes have to reach voices that are already
        // playing.
        _run.Step();

        var mix = _run.Loop.AudioMix;
        mix.Volume = master;
        mix.EffectsVolume = effects;
        mix.MusicVolume = music;
        mix.InterfaceVolume = ui;
        _run.Step();

        Assert.Equal(shot, _device.Voices[effect._voice].Volume, 4);
        Assert.Equal(tune, _device.Voices[song._voice].Volume, 4);
        Assert.Equal(click, _device.Voices[menu._voice].Volume, 4);

        // A one-shot (the first takes one-shot voice 0) starts at its group's volume.
        menu.PlayOneShot(menu.Clip, 1f);
        // Read without another step, so the volume must be right from the start.
        Assert.Equal(click, _device.Voices[0].Volume, 4);
    }

    [Fact]
    public void A_source_is_an_effect_unless_it_says_otherwise()
    {
        Assert.Equal(AudioGroup.Effects, new SceneObject("Any").AddComponent<AudioSource>().Group);
    }
}
