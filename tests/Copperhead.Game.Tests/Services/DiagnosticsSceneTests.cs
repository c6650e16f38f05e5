using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Tests.Services;

/// <summary>The diagnostics scene as the content holds it: the way back to the menu.</summary>
public class DiagnosticsSceneTests
{
    [Theory]
    [InlineData("Escape")]
    [InlineData("Back")]
    public void Escape_and_the_Back_button_go_back_to_the_menu_without_quitting(string how)
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root, RethrowExceptions = true });
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Diagnostics")));
        run.Step(1f / 60f);
        Assert.Equal("Diagnostics", run.Scenes.ActiveScene.Name);

        var back = SceneObject.Find("/DiagnosticsUi/BackButton");
        Assert.Equal("Back", back!.GetComponentInChildren<UiText>()!.Text);
        if (how == "Escape")
        {
            run.InputBackend.Tap(Key.Escape);
        }
        else
        {
            back.GetComponent<UiButton>()!.Click();
        }
        run.Step(1f / 60f);
        run.Step(1f / 60f);

        Assert.False(Application.QuitRequested);
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
        // The menu's own Escape (its exit question) was not set off by the same press.
        Assert.False(SceneObject.Find("/MenuUi")!.Transform.Find("ExitPanel")!.SceneObject.ActiveSelf);
    }
}
