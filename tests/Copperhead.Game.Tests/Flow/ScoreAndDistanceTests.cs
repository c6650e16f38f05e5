/*
 * Checks two readouts fed by other components: the scores on a dialog, which are fixed at the
 * moment it opens, and the distance meter, which follows a moving object frame by frame. Both
 * tests wire the components by hand and step a headless runner.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

public class ScoreAndDistanceTests
{
    [Fact]
    public void A_dialog_shows_the_scores_as_they_were_when_it_opened()
    {
        var run = GameSetup.Headless();
        var score = new SceneObject("Score").AddComponent<ScoreManager>();
        SettingsStore.Current.SetFloat("maxscore", 30f);
        var dialog = FlowRig.Dialog("Dialog");
        var updater = dialog.AddComponent<ScoreUpdater>();
        updater._ScoreManager = score;
        updater._ScoreText = new SceneObject("ScoreText").AddComponent<UiText>();
        updater._MaxScoreText = new SceneObject("BestText").AddComponent<UiText>();
        run.Step(0.02f);
        score.AddScore(12.5f);
        run.Step(0.02f);

        // The texts are checked with no step in between, so they must be filled in while the
        // dialog is being activated.
        dialog.SetActive(true);
        Assert.Equal("12.5", updater._ScoreText.Text);
        Assert.Equal("30", updater._MaxScoreText.Text);
        // Brings the score to 52.5, above the best of 30, so a dialog that kept updating would
        // change both texts.
        score.AddScore(40f);
        run.Step(3, 0.02f);
        Assert.Equal("12.5", updater._ScoreText.Text);
        Assert.Equal("30", updater._MaxScoreText.Text);
    }

    [Fact]
    public void The_distance_adds_up_every_frame_paused_or_not_and_shows_whole_units()
    {
        var run = GameSetup.Headless();
        var car = new SceneObject("Car");
        // Starting away from the origin shows that the first position is not itself counted as
        // distance.
        car.Transform.Position = new Vector3(5f, 0f, 5f);
        var counter = new SceneObject("Meter");
        var travelled = counter.AddComponent<DistanceTraved>();
        travelled.carController = car.Transform;
        var label = counter.AddComponent<Text3D>();
        counter.AddComponent<DistanceUpdater>().distanceScript = travelled;
        run.Step(0.02f);
        Assert.Equal("0", label.Text);

        // 37 moves of 0.1 make 3.7 units. The label cuts off the fraction and shows 3, where
        // rounding would give 4.
        for (int i = 1; i <= 37; i++)
        {
            car.Transform.Position = new Vector3(5f + 0.1f * i, 0f, 5f);
            run.Step(0.02f);
        }
        Assert.Equal(3.7f, travelled.distanceCovered, 3);
        Assert.Equal("3", label.Text);

        Time.TimeScale = 0f;
        // Goes on from X = 8.7, where the first loop ended, so there is no jump. Four moves along
        // Z add 0.4 and give 4.1, although game time stands still.
        for (int i = 1; i <= 4; i++)
        {
            car.Transform.Position = new Vector3(8.7f, 0f, 5f + 0.1f * i);
            run.Step(0.02f);
        }
        Assert.Equal(4.1f, travelled.distanceCovered, 3);
        Assert.Equal("4", label.Text);
    }
}
