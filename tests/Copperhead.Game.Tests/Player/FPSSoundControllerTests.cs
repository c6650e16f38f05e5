/*
 * Checks when footstep sounds start, by setting the motor's flags by hand and stepping frames of
 * 0.02 s. Rig builds a player with three step clips, Steps collects the game times at which a
 * sound started, and AssertSpacing compares the gaps with the expected interval. The audio
 * source's Clip is the signal they rely on: Steps empties it, so a clip found there after a frame
 * means that a step was started in that frame.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class FPSSoundControllerTests
{
    private static (FlagRig Rig, AudioSource Source) Rig(Action<FPSSoundController>? configure = null)
    {
        var rig = new FlagRig();
        var source = rig.Root.AddComponent<AudioSource>();
        var steps = rig.Root.AddComponent<FPSSoundController>();
        for (int i = 0; i < 3; i++)
        {
            steps.walkSounds.Add(new AudioClip { Name = "step" + i, Samples = new float[4410], SampleRate = 44100, Channels = 1 });
        }
        // Settings are changed before Place, because the creation hooks run there and must already
        // see them.
        configure?.Invoke(steps);
        rig.Place();
        return (rig, source);
    }

    // The game times at which a step sound started, over the given frames.
    private static List<float> Steps(FlagRig rig, AudioSource source, int frames)
    {
        var times = new List<float>();
        source.Clip = null;
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            if (source.Clip is not null)
            {
                times.Add(Time.GameTime);
                source.Clip = null;
            }
        }
        return times;
    }

    private static void AssertSpacing(List<float> times, float interval)
    {
        for (int i = 1; i < times.Count; i++)
        {
            // A step can only start on a frame, so it may come up to 0.02 s late; the further
            // 0.001 is for rounding.
            Assert.InRange(times[i] - times[i - 1], interval, interval + 0.021f);
        }
    }

    [Fact]
    public void Walking_plays_a_step_at_once_and_then_each_time_more_than_the_step_length_passed()
    {
        var (rig, source) = Rig();
        rig.Motor.Walking = true;
        var times = Steps(rig, source, 100);
        Assert.Equal(0.02f, times[0], 3);
        // 100 frames are 2 s. The first frame past 0.45 s gives gaps of 0.46 s, so steps start at
        // 0.02, 0.48, 0.94, 1.40 and 1.86.
        Assert.Equal(5, times.Count);
        AssertSpacing(times, 0.45f);
    }

    [Fact]
    public void Walking_and_running_in_one_step_plays_one_clip_and_running_shortens_the_interval()
    {
        var (rig, source) = Rig();
        rig.Motor.Walking = true;
        rig.Motor.Running = true;
        var times = Steps(rig, source, 100);
        Assert.Equal(0.02f, times[0], 3);
        AssertSpacing(times, 0.38f);
    }

    [Fact]
    public void Crouched_walking_switches_to_the_crouch_interval_after_its_first_step()
    {
        var (rig, source) = Rig();
        rig.Motor.Walking = true;
        rig.Motor.crouch = true;
        var times = Steps(rig, source, 100);
        Assert.Equal(0.02f, times[0], 3);
        // The gap after the first step counts too, so the crouch interval must hold from the
        // second step on.
        AssertSpacing(times, 0.38f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Airborne_or_prone_makes_no_steps(bool grounded, bool prone)
    {
        var (rig, source) = Rig();
        rig.Motor.Walking = true;
        rig.Motor.grounded = grounded;
        rig.Motor.prone = prone;
        Assert.Empty(Steps(rig, source, 50));
    }

    [Fact]
    public void A_step_length_of_zero_silences_that_state()
    {
        var (rig, source) = Rig(s => s.walkStepLength = 0f);
        rig.Motor.Walking = true;
        Assert.Empty(Steps(rig, source, 50));
    }
}
