/*
 * Checks what the menu buttons lead to in a headless River Camp. The restart is really carried out
 * and the reloaded scene examined, while the success dialog's buttons are only inspected for the
 * call, target and argument they are wired to.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>The buttons of River Camp's menus do what they are called.</summary>
public class MenuNamesTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Restart_Game_starts_River_Camp_again_from_the_paused_menu_with_a_full_countdown()
    {
        var run = RiverCampRig.Load();
        run.Step(5, Frame);
        var menu = EngineObject.FindFirstOfType<MainMenu>()!;
        menu.StartGame();
        // Three seconds of play take the countdown well past the 0.2 seconds allowed below, so a
        // countdown that was not reset would fail.
        run.Advance(3f, Frame);
        menu.RestartGame();
        run.Step(3, Frame);

        Assert.Equal("RiverCamp", run.Scenes.ActiveScene.Name);
        var fresh = EngineObject.FindFirstOfType<MainMenu>()!;
        // A different MainMenu object shows that the scene was loaded anew, not merely put back
        // behind its menu.
        Assert.NotSame(menu, fresh);
        Assert.True(fresh.NotStarted && fresh.IsOpen);
        Assert.True(Time.TimeScale < 0.01f, "the level waits behind its menu again");
        var time = EngineObject.FindFirstOfType<GameTime>()!;
        Assert.True(time.levelTime - time.levelTimeRemaining < 0.2f, $"{time.levelTimeRemaining} of {time.levelTime} s left");
    }

    [Fact]
    public void The_success_dialog_offers_to_retry_go_to_the_menu_or_go_on_to_the_next_level()
    {
        var run = RiverCampRig.Load();
        // No level has been won here, so the dialog is still hidden. It is reached through its
        // parent, and its labels are searched with inactive objects included.
        var dialog = SceneObject.Find("/Flow/Dialogs")!.Transform.Find("SuccessDialog")!;
        var labels = dialog.SceneObject.GetComponentsInChildren<UiText>(includeInactive: true)
            .Where(t => t.SceneObject.Name == "Label").Select(t => t.Text).ToList();
        Assert.Equal(["Retry", "Menu", "Next"], labels);
        foreach (var (name, scene) in new[] { ("RetryButton", "Loading"), ("MenuButton", "Menu") })
        {
            var press = dialog.Find(name)!.SceneObject.GetComponent<UiButton>()!.OnPress!;
            // The scene name only selects the expected argument: the text "Menu" for the menu
            // button, the number 1 for retry. The cast lets both share one comparison.
            Assert.Equal(scene == "Menu" ? (object)"Menu" : 1, press.Argument);
        }
        // "Next" goes on through the campaign (CampaignContentTests plays it).
        var next = dialog.Find("NextButton")!.SceneObject.GetComponent<UiButton>()!.OnPress!;
        Assert.IsType<CampaignProgress>(next.Target);
        Assert.Equal("NextLevel", next.Method);
    }
}
