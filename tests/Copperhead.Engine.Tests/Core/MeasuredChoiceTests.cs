using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class MeasuredChoiceTests
{
    private const int TrialSteps = 2 * MeasuredChoice.Runs * MeasuredChoice.RunSteps;

    /// <summary>Takes steps with the given body count, each lasting what the fake clock says for its mode; returns the modes taken.</summary>
    private static List<bool> Steps(MeasuredChoice chooser, int steps, int bodies, Func<bool, int, long> duration)
    {
        var taken = new List<bool>();
        for (int i = 0; i < steps; i++)
        {
            bool threaded = chooser.ChooseSecond(bodies);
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
        var chooser = new MeasuredChoice();
        var taken = Steps(chooser, TrialSteps, 500, (t, _) => t ? threaded : single);

        Assert.Equal(1, chooser.Trials);
        Assert.Equal(expected, chooser.Second);
        // Both modes were tried, as many steps each.
        Assert.Equal(TrialSteps / 2, taken.Count(t => t));
        // After the trial every step takes the chosen mode.
        Assert.All(Steps(chooser, 100, 500, (t, _) => t ? threaded : single), t => Assert.Equal(expected, t));
    }

    [Fact]
    public void A_first_trial_taken_while_the_step_was_cold_is_mended_soon_after()
    {
        var chooser = new MeasuredChoice();
        // The workers start and the JIT compiles during the first trial: threaded steps look slow.
        Steps(chooser, TrialSteps, 200, (t, _) => t ? 5000 : 1000);
        Assert.False(chooser.Second);

        Steps(chooser, MeasuredChoice.ConfirmSteps + TrialSteps, 200, (t, _) => t ? 500 : 1000);

        Assert.True(chooser.Second);
    }

    [Fact]
    public void The_first_step_of_each_run_does_not_count()
    {
        var chooser = new MeasuredChoice();
        // Waking the workers makes the first threaded step of each run slow; the ones after it are fast.
        bool previous = false;
        Steps(chooser, TrialSteps, 500, (threaded, _) =>
        {
            bool first = threaded != previous;
            previous = threaded;
            return threaded ? (first ? 100_000 : 300) : 1000;
        });

        Assert.True(chooser.Second);
    }

    [Fact]
    public void Noisy_timings_of_two_equal_modes_never_make_it_flap()
    {
        var chooser = new MeasuredChoice();
        var random = new Random(3);
        // Threaded wins clearly first, then the load changes and both take the same time, give or take 6%.
        Steps(chooser, TrialSteps, 500, (t, _) => t ? 500 : 1000);
        Assert.True(chooser.Second);
        int switches = 0;
        bool mode = chooser.Second;
        for (int trial = 0; trial < 20; trial++)
        {
            Steps(chooser, MeasuredChoice.RetrialSteps + TrialSteps, 500, (_, _) => 1000 + random.Next(-60, 61));
            if (chooser.Second != mode)
            {
                switches++;
                mode = chooser.Second;
            }
        }

        Assert.True(chooser.Trials >= 20);
        Assert.Equal(0, switches);
    }

    [Fact]
    public void A_new_trial_starts_when_the_body_count_leaves_its_band_or_after_a_long_while()
    {
        var chooser = new MeasuredChoice();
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
        Assert.False(chooser.Second);

        // Checked once more shortly after, once the step has warmed up, then only after a long while
        // (the machine's load may have changed).
        Steps(chooser, MeasuredChoice.ConfirmSteps + 1, 100, (t, _) => t ? 300 : 100);
        Assert.True(chooser.Measuring);
        Steps(chooser, TrialSteps - 1 + MeasuredChoice.RetrialSteps, 100, (t, _) => t ? 300 : 100);
        Assert.False(chooser.Measuring);
        Assert.Equal(3, chooser.Trials);
        Steps(chooser, 1, 100, (t, _) => t ? 300 : 100);
        Assert.True(chooser.Measuring);
        Assert.False(chooser.Second);
    }

    [Fact]
    public void Calls_forced_one_way_during_a_trial_neither_overflow_it_nor_decide_it()
    {
        var chooser = new MeasuredChoice();
        // A caller that always takes the second way, whatever the trial asks for.
        for (int i = 0; i < 3 * TrialSteps; i++)
        {
            chooser.ChooseSecond(500);
            chooser.Record(true, 10);
        }

        Assert.False(chooser.Second);
        Assert.True(chooser.Trials >= 1);
    }

    [Fact]
    public void Told_that_the_costs_changed_it_measures_again_at_once_and_then_after_its_own_period()
    {
        var chooser = new MeasuredChoice(retrialSteps: 50);
        Steps(chooser, TrialSteps, 500, (t, _) => t ? 500 : 1000);
        Steps(chooser, MeasuredChoice.ConfirmSteps + TrialSteps, 500, (t, _) => t ? 500 : 1000);
        Assert.True(chooser.Second);
        Assert.Equal(2, chooser.Trials);

        // The machine got busy: now the first way wins, and a trial finds it without waiting for the period.
        chooser.Remeasure();
        Steps(chooser, TrialSteps, 500, (t, _) => t ? 1000 : 500);
        Assert.False(chooser.Second);
        Assert.Equal(3, chooser.Trials);

        Steps(chooser, MeasuredChoice.ConfirmSteps + TrialSteps + 50 + 1, 500, (t, _) => t ? 1000 : 500);
        Assert.True(chooser.Measuring);
    }
}
