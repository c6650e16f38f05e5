using System.Numerics;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

public class StepThreadingChooserTests
{
    private const int TrialSteps = 2 * StepThreadingChooser.Runs * StepThreadingChooser.RunSteps;

    /// <summary>Takes steps with the given body count, each lasting what the fake clock says for its mode; returns the modes taken.</summary>
    private static List<bool> Steps(StepThreadingChooser chooser, int steps, int bodies, Func<bool, int, long> duration)
    {
        var taken = new List<bool>();
        for (int i = 0; i < steps; i++)
        {
            bool threaded = chooser.ChooseThreaded(bodies);
            chooser.Record(threaded, duration(threaded, i));
            taken.Add(threaded);
        }
        return taken;
    }

    [Theory]
    // Single-thread time, threaded time: what a trial keeps.
    [InlineData(1000, 400, true)]
    [InlineData(400, 1000, false)]
    [InlineData(1000, 880, true)]
    // Within the margin: the calling thread, in use before the trial, stays.
    [InlineData(1000, 950, false)]
    [InlineData(1000, 1000, false)]
    public void A_trial_keeps_the_faster_mode_and_only_a_clear_gain_switches(long single, long threaded, bool expected)
    {
        var chooser = new StepThreadingChooser();
        var taken = Steps(chooser, TrialSteps, 500, (t, _) => t ? threaded : single);

        Assert.Equal(1, chooser.Trials);
        Assert.Equal(expected, chooser.Threaded);
        // Both modes were tried, as many steps each.
        Assert.Equal(TrialSteps / 2, taken.Count(t => t));
        // After the trial every step takes the chosen mode.
        Assert.All(Steps(chooser, 100, 500, (t, _) => t ? threaded : single), t => Assert.Equal(expected, t));
    }

    [Fact]
    public void A_first_trial_taken_while_the_step_was_cold_is_mended_soon_after()
    {
        var chooser = new StepThreadingChooser();
        // The workers start and the JIT compiles during the first trial: threaded steps look slow.
        Steps(chooser, TrialSteps, 200, (t, _) => t ? 5000 : 1000);
        Assert.False(chooser.Threaded);

        Steps(chooser, StepThreadingChooser.ConfirmSteps + TrialSteps, 200, (t, _) => t ? 500 : 1000);

        Assert.True(chooser.Threaded);
    }

    [Fact]
    public void The_first_step_of_each_run_does_not_count()
    {
        var chooser = new StepThreadingChooser();
        // Waking the workers makes the first threaded step of each run slow; the ones after it are fast.
        bool previous = false;
        Steps(chooser, TrialSteps, 500, (threaded, _) =>
        {
            bool first = threaded != previous;
            previous = threaded;
            return threaded ? (first ? 100_000 : 300) : 1000;
        });

        Assert.True(chooser.Threaded);
    }

    [Fact]
    public void Noisy_timings_of_two_equal_modes_never_make_it_flap()
    {
        var chooser = new StepThreadingChooser();
        var random = new Random(3);
        // Threaded wins clearly first, then the load changes and both take the same time, give or take 6%.
        Steps(chooser, TrialSteps, 500, (t, _) => t ? 500 : 1000);
        Assert.True(chooser.Threaded);
        int switches = 0;
        bool mode = chooser.Threaded;
        for (int trial = 0; trial < 20; trial++)
        {
            Steps(chooser, StepThreadingChooser.RetrialSteps + TrialSteps, 500, (_, _) => 1000 + random.Next(-60, 61));
            if (chooser.Threaded != mode)
            {
                switches++;
                mode = chooser.Threaded;
            }
        }

        Assert.True(chooser.Trials >= 20);
        Assert.Equal(0, switches);
    }

    [Fact]
    public void A_new_trial_starts_when_the_body_count_leaves_its_band_or_after_a_long_while()
    {
        var chooser = new StepThreadingChooser();
        Steps(chooser, TrialSteps, 500, (t, _) => t ? 500 : 1000);
        Assert.Equal(1, chooser.Trials);

        // A few bodies more or less: the choice stands.
        Steps(chooser, 40, 600, (t, _) => t ? 500 : 1000);
        Steps(chooser, 40, 400, (t, _) => t ? 500 : 1000);
        Assert.False(chooser.Measuring);
        Assert.Equal(1, chooser.Trials);

        // A scene that shrank to a fifth: measured again, and now one thread wins.
        Steps(chooser, TrialSteps, 100, (t, _) => t ? 300 : 100);
        Assert.Equal(2, chooser.Trials);
        Assert.False(chooser.Threaded);

        // Checked once more shortly after, once the step has warmed up, then only after a long while
        // (the machine's load may have changed).
        Steps(chooser, StepThreadingChooser.ConfirmSteps + 1, 100, (t, _) => t ? 300 : 100);
        Assert.True(chooser.Measuring);
        Steps(chooser, TrialSteps - 1 + StepThreadingChooser.RetrialSteps, 100, (t, _) => t ? 300 : 100);
        Assert.False(chooser.Measuring);
        Assert.Equal(3, chooser.Trials);
        Steps(chooser, 1, 100, (t, _) => t ? 300 : 100);
        Assert.True(chooser.Measuring);
        Assert.False(chooser.Threaded);
    }

    [Theory]
    [InlineData(40, 0)]
    [InlineData(200, 1)]
    public void A_world_times_both_modes_only_from_its_threshold_of_dynamic_bodies(int bodies, int trials)
    {
        var f = new PhysicsFixture();
        var world = (PhysicsWorld)f.Run.Loop.Physics!;
        Floor();
        for (int i = 0; i < bodies; i++)
        {
            DynamicBox("Box" + i, new Vector3((i / 4) % 10 * 2f - 9f, 0.6f + (i % 4) * 1.1f, (i / 40) * 2f - 9f));
        }
        f.Steps(TrialSteps + 5);

        Assert.Equal(trials, world.ThreadingTrials);
    }
}
