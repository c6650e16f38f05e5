/*
 * Checks the slow motion key through what it changes: the effect's flag, the time scale, the
 * physics step, a sound's pitch and the text on screen. Rig builds a headless run with the effect
 * and one sound and steps it once; a test then taps Q and steps a frame for the tap to act.
 */
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class SlowMotionEffectTests
{
    private static (HeadlessRunner Run, SlowMotionEffect Effect, AudioSource Sound) Rig()
    {
        var run = GameSetup.Headless();
        var effect = new SceneObject("SlowMotion").AddComponent<SlowMotionEffect>();
        var sound = new SceneObject("Sound").AddComponent<AudioSource>();
        run.Step(0.02f);
        return (run, effect, sound);
    }

    /// <summary>
    /// Gives an empty string when no command has the prefix, so a missing box fails the comparison
    /// with the expected text.
    /// </summary>
    private static string BoxText(HeadlessRunner run)
    {
        var gui = (GuiSystem)run.Loop.Gui!;
        foreach (var command in gui.Commands)
        {
            if (command.Text is { } text && text.StartsWith("Slow Mo: ", StringComparison.Ordinal))
            {
                return text;
            }
        }
        return "";
    }

    [Fact]
    public void Q_switches_to_half_speed_with_a_short_physics_step_and_back()
    {
        var (run, effect, sound) = Rig();
        run.InputBackend.Tap(Key.Q);
        run.Step(0.02f);
        Assert.True(effect.slowMotion);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.005f, Time.FixedDeltaTime);
        Assert.Equal(0.5f, sound.Pitch);
        Assert.Equal("Slow Mo: True", BoxText(run));

        // The key comes up again before the next press.
        run.Step(0.02f);
        run.InputBackend.Tap(Key.Q);
        run.Step(0.02f);
        Assert.False(effect.slowMotion);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(1f, sound.Pitch);
        Assert.Equal("Slow Mo: False", BoxText(run));
    }

    [Fact]
    public void Q_while_paused_changes_nothing()
    {
        var (run, effect, _) = Rig();
        Time.TimeScale = 0f;
        run.InputBackend.Tap(Key.Q);
        run.Step(0.02f);
        Assert.False(effect.slowMotion);
        Assert.Equal(0f, Time.TimeScale);
        // A switch would have left 0.5 and 0.005, so the two values together show that neither
        // half of it happened.
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void A_sound_that_starts_after_the_switch_keeps_its_own_pitch()
    {
        var (run, _, _) = Rig();
        run.InputBackend.Tap(Key.Q);
        run.Step(0.02f);
        var late = new SceneObject("Late").AddComponent<AudioSource>();
        late.Pitch = 1.2f;
        // Gives the effect a frame in which to touch the new sound: 1.2 surviving it shows that
        // slow motion does not impose its pitch on later sounds.
        run.Step(0.02f);
        Assert.Equal(1.2f, late.Pitch);
    }
}
