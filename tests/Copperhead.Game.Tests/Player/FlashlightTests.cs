/*
 * Checks that the G key toggles the flashlight and plays its click, with and without a light
 * assigned. Both tests build the object detached, fill in its fields and only then add it to the
 * scene, so the start-up code sees the finished setup.
 */
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class FlashlightTests
{
    [Fact]
    public void G_switches_the_light_and_clicks_each_time()
    {
        var run = GameSetup.Headless();
        var o = SceneObject.CreateDetached("Flashlight");
        var light = o.AddComponent<Light>();
        var source = o.AddComponent<AudioSource>();
        var flashlight = o.AddComponent<Flashlight>();
        flashlight.flashLight = light;
        // 22050 samples at 44100 per second last 0.5 s, so the click is still playing when it is
        // checked a 0.02 s frame later.
        flashlight.OnOffAudio = new AudioClip { Name = "click", Samples = new float[22050], SampleRate = 44100, Channels = 1 };
        run.Scenes.ActiveScene.AddRoot(o);
        run.Step(0.02f);
        Assert.False(light.Enabled);

        foreach (bool on in new[] { true, false })
        {
            // Emptied before each press, so finding the clip again shows that this press set it.
            source.Clip = null;
            run.InputBackend.Tap(Key.G);
            run.Step(0.02f);
            Assert.Equal(on, flashlight.turnOn);
            Assert.Equal(on, light.Enabled);
            Assert.Same(flashlight.OnOffAudio, source.Clip);
            Assert.True(source.IsPlaying);
            // The key comes up again before the next press.
            run.Step(0.02f);
        }
    }

    [Fact]
    public void Without_a_light_G_still_clicks_and_the_missing_light_is_reported()
    {
        var run = GameSetup.Headless();
        var o = SceneObject.CreateDetached("Flashlight");
        var source = o.AddComponent<AudioSource>();
        var flashlight = o.AddComponent<Flashlight>();
        flashlight.OnOffAudio = new AudioClip { Name = "click", Samples = new float[22050], SampleRate = 44100, Channels = 1 };
        // Cleared before the object enters the scene, so the warning found below must come from
        // this flashlight's start.
        Log.Clear();
        run.Scenes.ActiveScene.AddRoot(o);
        // Tapped before the first step, so start-up and key press are both covered by one frame.
        run.InputBackend.Tap(Key.G);
        run.Step(0.02f);
        // The switch state flips even though there is no light to follow it.
        Assert.True(flashlight.turnOn);
        Assert.True(source.IsPlaying);
        Assert.True(Log.Contains(LogLevel.Warning, "Flashlight--> Start: Flashlight has no flashLight to switch"));
    }
}
