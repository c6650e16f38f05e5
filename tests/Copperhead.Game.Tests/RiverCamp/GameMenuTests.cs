/*
 * Clicks the buttons of the real menu scene and checks the scene that opens or the banners that
 * show. Menu finds the content folder, loads the first scene of the build list and steps one
 * frame; each test then clicks a button by its path and steps once more before looking at the
 * result.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>The game's menu as the content holds it: where its buttons lead, and the banners of its exit question.</summary>
public class GameMenuTests
{
    private static HeadlessRunner Menu()
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root, RethrowExceptions = true });
        // The menu has to be first in the build list, since the next line loads index 0.
        Assert.Equal("Menu", run.Scenes.GetBuildName(0));
        Assert.True(run.Scenes.LoadSceneNow(0));
        run.Step(1f / 60f);
        return run;
    }

    [Theory]
    [InlineData("TestRangeButton", "TestRange")]
    [InlineData("DiagnosticsButton", "Diagnostics")]
    [InlineData("PlayButton", "Loading")]
    public void A_menu_button_opens_its_scene(string button, string scene)
    {
        var run = Menu();
        SceneObject.Find("/MenuUi/" + button)!.GetComponent<UiButton>()!.Click();
        run.Step(1f / 60f);
        Assert.Equal(scene, run.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_exit_question_brings_the_house_banners_to_both_sides_and_No_takes_them_away()
    {
        var run = Menu();
        // Both sides must start hidden, or the check after the click would prove nothing.
        Assert.False(Banners.Instance.IsVisible(BannerSide.Left) || Banners.Instance.IsVisible(BannerSide.Right));
        SceneObject.Find("/MenuUi/ExitButton")!.GetComponent<UiButton>()!.Click();
        run.Step(1f / 60f);
        Assert.True(Banners.Instance.IsVisible(BannerSide.Left) && Banners.Instance.IsVisible(BannerSide.Right));
        SceneObject.Find("/MenuUi/ExitPanel/NoButton")!.GetComponent<UiButton>()!.Click();
        run.Step(1f / 60f);
        // Written with "or", so a banner left on either side fails.
        Assert.False(Banners.Instance.IsVisible(BannerSide.Left) || Banners.Instance.IsVisible(BannerSide.Right));
    }
}
