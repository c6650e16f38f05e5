/*
 * Drives the manager through FlowRig and checks its effect on three things: the global time scale,
 * the countdown's timeEnabled flag and the two dialogs. Tests run one frame first so the
 * components have started, except where the start itself is tested. Steps taken while the scale is
 * 0 prove that the countdown stands still although frames go on.
 */
using Copperhead.Engine.Core;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class GamePlayManagerTests
{
    [Fact]
    public void A_level_starts_at_normal_speed_whatever_the_previous_scene_left()
    {
        var rig = new FlowRig();
        // Set after the rig is built and before its first frame, so only the components' own start
        // can bring the scale back to 1.
        Time.TimeScale = 0f;
        rig.Run.Step(0.02f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Countdown.timeEnabled);
    }

    [Theory]
    [InlineData(GameOverState.Success, true, false)]
    [InlineData(GameOverState.Fail, false, true)]
    [InlineData((GameOverState)7, false, false)]
    public void Game_over_stops_time_and_the_countdown_and_shows_the_dialog_of_its_state(
        GameOverState state, bool success, bool fail)
    {
        var rig = new FlowRig();
        rig.Run.Step(0.02f);
        rig.Manager.GameOver(state);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(rig.Countdown.timeEnabled);
        Assert.Equal(success, rig.Success.ActiveSelf);
        Assert.Equal(fail, rig.Fail.ActiveSelf);
        // Game over stops time without counting as a pause, so the flag stays false.
        Assert.False(rig.Manager.GameIsPased);

        float left = rig.Countdown.levelTimeRemaining;
        // Ten frames of 0.1 s would take a whole second off a running countdown.
        rig.Run.Step(10, 0.1f);
        Assert.Equal(left, rig.Countdown.levelTimeRemaining);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_resuming_starts_it_again()
    {
        var rig = new FlowRig();
        rig.Run.Step(0.5f);
        rig.Manager.GameIsPased = true;
        Assert.True(rig.Manager.GameIsPased);
        Assert.Equal(0f, Time.TimeScale);
        float left = rig.Countdown.levelTimeRemaining;
        string text = rig.TimeText.Text;
        rig.Run.Step(20, 0.1f);
        Assert.Equal(left, rig.Countdown.levelTimeRemaining);
        Assert.Equal(text, rig.TimeText.Text);

        rig.Manager.GameIsPased = false;
        rig.Run.Step(0.25f);
        Assert.Equal(1f, Time.TimeScale);
        // The full 0.25 s is gone after one frame, so the countdown runs again in the first frame
        // after resuming.
        Assert.Equal(left - 0.25f, rig.Countdown.levelTimeRemaining, 4);
    }

    [Fact]
    public void Failing_while_paused_keeps_time_stopped_and_resuming_afterwards_leaves_the_dialog_up()
    {
        var rig = new FlowRig();
        rig.Run.Step(0.02f);
        rig.Manager.GameIsPased = true;
        rig.Manager.GameOver(GameOverState.Fail);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Fail.ActiveSelf);
        Assert.True(rig.Manager.GameIsPased);

        rig.Manager.GameIsPased = false;
        // Resuming restores time and the countdown even after a failure; only the dialog remains
        // as a sign of it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(rig.Countdown.timeEnabled);
        Assert.True(rig.Fail.ActiveSelf);
    }

    [Fact]
    public void Missing_references_are_logged_and_skipped()
    {
        var rig = new FlowRig();
        // Cleared before the first frame, so the start code meets the missing reference as well.
        rig.Manager._GameTime = null;
        rig.Manager._FailDialouge = null;
        rig.Run.Step(0.02f);
        rig.Manager.GameOver(GameOverState.Fail);
        rig.Manager.GameIsPased = true;
        // Pausing sets the time scale even when there is no countdown to stop.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Log.Contains(LogLevel.Error, "_GameTime is not set"));
        Assert.True(Log.Contains(LogLevel.Error, "_FailDialouge is not set"));
    }
}
