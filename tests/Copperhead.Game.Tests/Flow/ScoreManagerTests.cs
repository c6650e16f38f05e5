/*
 * Checks how the score keeper works with the settings store, which holds the run's score under
 * "_CurrentScore" and the best under "maxscore". Adding points writes the run's score at once,
 * while the best score and its label catch up in later frames. The order of adding, stepping and
 * reading therefore matters in these tests. ScoreRig supplies a fresh engine and a keeper with its
 * four labels attached.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class ScoreManagerTests
{
    private sealed class ScoreRig
    {
        /// <summary>
        /// The store is still without scores when this returns, and no frame has run, so a test can
        /// put in starting values first.
        /// </summary>
        public ScoreRig()
        {
            Run = GameSetup.Headless();
            var keeper = new SceneObject("Score");
            Score = keeper.AddComponent<ScoreManager>();
            Score.scoreText = Text("Score");
            Score.CurrentscoreText = Text("Current");
            Score._MaxscoreTextFail = Text("MaxFail");
            Score._CurrentscoreTextFail = Text("CurrentFail");
        }

        public HeadlessRunner Run { get; }
        public ScoreManager Score { get; }

        private static UiText Text(string name)
        {
            var text = new SceneObject(name).AddComponent<UiText>();
            // A placeholder that is no number, so a "0" read later must have been written by the
            // keeper.
            text.Text = "-";
            return text;
        }
    }

    [Fact]
    public void A_new_install_shows_zero_for_both_scores()
    {
        var rig = new ScoreRig();
        rig.Run.Step(0.02f);
        Assert.Equal("0", rig.Score.scoreText!.Text);
        Assert.Equal("0", rig.Score.CurrentscoreText!.Text);
        Assert.Equal("0", rig.Score._MaxscoreTextFail!.Text);
        Assert.Equal("0", rig.Score._CurrentscoreTextFail!.Text);
    }

    [Fact]
    public void Points_add_up_in_the_store_and_the_best_score_follows_a_frame_later()
    {
        var rig = new ScoreRig();
        SettingsStore.Current.SetFloat("maxscore", 5f);
        rig.Run.Step(0.02f);
        // 1 + 1 + 10 = 12 is in the label and the store before another frame runs.
        rig.Score.AddScore(1);
        rig.Score.AddScore(1);
        rig.Score.AddScore(10);
        Assert.Equal("12", rig.Score.CurrentscoreText!.Text);
        Assert.Equal(12f, SettingsStore.Current.GetFloat("_CurrentScore"));

        // This frame stores 12 as the best, but the label still shows the 5 read before that. The
        // next frame reads 12 back and shows it.
        rig.Run.Step(0.02f);
        Assert.Equal(12f, SettingsStore.Current.GetFloat("maxscore"));
        Assert.Equal("5", rig.Score._MaxscoreTextFail!.Text);
        rig.Run.Step(0.02f);
        Assert.Equal(12f, rig.Score.MaxScore);
        Assert.Equal("12", rig.Score._MaxscoreTextFail!.Text);
        Assert.Equal("12", rig.Score._CurrentscoreTextFail!.Text);
        Assert.Equal("0", rig.Score.scoreText!.Text);
    }

    [Fact]
    public void A_higher_best_score_stays_and_a_score_written_to_the_store_shows_next_frame()
    {
        var rig = new ScoreRig();
        SettingsStore.Current.SetFloat("maxscore", 40f);
        rig.Run.Step(0.02f);
        // Written past the keeper, straight to the store, so the label can only be right if the
        // keeper reads the store each frame. 12.5 is below 40 and leaves the best alone.
        SettingsStore.Current.SetFloat("_CurrentScore", 12.5f);
        rig.Run.Step(0.02f);
        Assert.Equal("12.5", rig.Score.CurrentscoreText!.Text);
        Assert.Equal(40f, SettingsStore.Current.GetFloat("maxscore"));
    }

    [Fact]
    public void Points_added_before_the_first_frame_keep_what_the_store_holds()
    {
        var rig = new ScoreRig();
        SettingsStore.Current.SetFloat("_CurrentScore", 3f);
        // No frame has run yet, so AddScore itself must start from the stored 3 to arrive at 4;
        // starting from zero would give 1.
        rig.Score.AddScore(1);
        Assert.Equal(4f, SettingsStore.Current.GetFloat("_CurrentScore"));
    }

    [Fact]
    public void The_run_score_is_forgotten_when_the_keeper_goes_and_at_quit_but_the_best_stays()
    {
        var rig = new ScoreRig();
        rig.Run.Step(0.02f);
        rig.Score.AddScore(7);
        // This frame carries the 7 over to the best score; it has to run before the keeper is
        // switched off and the run's score is deleted.
        rig.Run.Step(0.02f);
        rig.Score.SceneObject.SetActive(false);
        Assert.False(SettingsStore.Current.HasKey("_CurrentScore"));
        Assert.Equal(7f, SettingsStore.Current.GetFloat("maxscore"));

        rig.Score.SceneObject.SetActive(true);
        // Writes the key again, so its absence after quitting is due to the quit. The 2 points
        // stay below the best of 7.
        rig.Score.AddScore(2);
        rig.Run.Quit();
        Assert.False(SettingsStore.Current.HasKey("_CurrentScore"));
        Assert.Equal(7f, SettingsStore.Current.GetFloat("maxscore"));
    }
}
