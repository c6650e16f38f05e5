using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class GameTimeTests
{
    [Theory]
    [InlineData(0f, "0:00.00")]
    [InlineData(0.29f, "0:00.29")]
    [InlineData(9.05f, "0:09.05")]
    [InlineData(50.5f, "0:50.50")]
    [InlineData(59.999f, "0:59.99")]
    [InlineData(60f, "1:00.00")]
    [InlineData(69.54f, "1:09.54")]
    [InlineData(95.25f, "1:35.25")]
    [InlineData(120f, "2:00.00")]
    [InlineData(3725.5f, "62:05.50")]
    [InlineData(1e7f, "166666:40.00")]
    [InlineData(-3f, "0:00.00")]
    [InlineData(float.NaN, "0:00.00")]
    [InlineData(float.PositiveInfinity, "16666666666:39.99")]
    public void The_countdown_reads_minutes_then_seconds_and_hundredths_of_two_digits(float remaining, string text)
    {
        // Cut, not rounded: the clock reads 0:00.00 only once the time is really up.
        Assert.Equal(text, GameTime.Format(remaining));
    }

    [Fact]
    public void A_fresh_install_stores_level_one_and_saves_it_before_the_countdown_starts()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-flow").FullName;
        string path = Path.Combine(dir, SettingsStore.FileName);
        try
        {
            var rig = new FlowRig(path);
            rig.Run.Step(0.02f);
            Assert.Equal(1, new SettingsStore(path).GetInt("qn_game_level"));
            Assert.Equal(120, SettingsStore.Current.GetInt("Time"));
            Assert.Equal(120f, rig.Countdown.levelTime);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_stored_level_is_kept_and_the_countdown_still_starts_from_the_first_entry()
    {
        var rig = new FlowRig();
        SettingsStore.Current.SetInt("qn_game_level", 3);
        rig.Countdown.secondsPerLevel = [45.9f, 300f];
        rig.Run.Step(0.02f);
        Assert.Equal(3, SettingsStore.Current.GetInt("qn_game_level"));
        Assert.Equal(45, SettingsStore.Current.GetInt("Time"));
        Assert.Equal(45.9f, rig.Countdown.levelTime);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    public void The_countdown_runs_with_game_time_and_fails_the_level_in_the_frame_it_passes_zero(float frame)
    {
        var rig = new FlowRig();
        rig.Countdown.secondsPerLevel = [2f];
        rig.Run.Step(frame);
        Assert.Equal(1f - frame / 2f, rig.TimeBar.FillAmount, 3);

        rig.Run.Advance(1f - frame, frame);
        Assert.Equal(0.5f, rig.TimeBar.FillAmount, 2);
        Assert.False(rig.Fail.ActiveSelf);

        // Half speed: the second half takes twice as long.
        Time.TimeScale = 0.5f;
        rig.Run.Advance(1.9f, frame);
        Assert.False(rig.Fail.ActiveSelf);
        rig.Run.Advance(0.1f + frame, frame);
        Assert.True(rig.Fail.ActiveSelf);
        Assert.False(rig.Success.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Countdown.timeEnabled);
        Assert.Equal("0:00.00", rig.TimeText.Text);
        Assert.Equal(0f, rig.TimeBar.FillAmount);
    }

    [Fact]
    public void Resuming_after_the_time_ran_out_ends_the_game_again_on_the_next_frame()
    {
        var rig = new FlowRig();
        rig.Countdown.secondsPerLevel = [0.05f];
        rig.Run.Step(5, 0.02f);
        Assert.True(rig.Fail.ActiveSelf);
        rig.Fail.SetActive(false);

        rig.Manager.GameIsPased = false;
        Assert.Equal(1f, Time.TimeScale);
        rig.Run.Step(0.02f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Fail.ActiveSelf);
    }

    [Fact]
    public void Added_seconds_extend_the_countdown_and_a_missing_bar_is_skipped()
    {
        var rig = new FlowRig();
        rig.Countdown.timeBar = null;
        rig.Run.Step(0.02f);
        rig.Countdown.AddTime(30);
        rig.Run.Step(0.02f);
        Assert.Equal(150f - 0.04f, rig.Countdown.levelTimeRemaining, 3);
        Assert.Equal("2:29.96", rig.TimeText.Text);
    }

    [Theory]
    [InlineData(61.3f, 1f / 60f)]
    [InlineData(4.5f, 1f / 240f)]
    public void The_running_clock_shows_each_reading_from_kept_texts_and_allocates_nothing(float seconds, float frame)
    {
        // A first run of the same level lets the runtime compile and tune the frame's code; its own
        // allocations for that come at times a busy machine shifts, so only the second run is counted.
        PlayDown(seconds, frame);
        var (allocating, wrong) = PlayDown(seconds, frame);
        Assert.Empty(wrong);
        // A new string a reading would show in every frame; the runtime may refill a buffer of its own once
        // after a collection on a busy machine.
        Assert.InRange(allocating, 0, 3);
    }

    /// <summary>Plays a level's countdown down frame by frame: the frames that allocated, and the readings shown wrong.</summary>
    private static (int Allocating, List<string> Wrong) PlayDown(float seconds, float frame)
    {
        var rig = new FlowRig();
        rig.Countdown.secondsPerLevel = [seconds];
        // Past the first physics steps, whose start-up is no steady frame.
        rig.Run.Step(20, frame);
        int allocating = 0;
        var wrong = new List<string>();
        // Across the minute's edge (61.3 s) and down to the last second (4.5 s), reading by reading.
        for (int i = 0; i < 900; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Run.Step(frame);
            if (GC.GetAllocatedBytesForCurrentThread() > before)
            {
                allocating++;
            }
            string shown = GameTime.Format(System.Math.Max(rig.Countdown.levelTimeRemaining, 0f));
            if (rig.TimeText.Text != shown)
            {
                wrong.Add(rig.TimeText.Text + " for " + shown);
            }
        }
        return (allocating, wrong);
    }
}
