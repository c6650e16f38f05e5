/*
 * Starts River Camp, ends it by failure or success, and checks that the matching dialog leaves the
 * cursor free, hides the crosshair and keeps Tab from opening the menu. The steps between the
 * calls give the scene frames in which to react.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Flow;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>River Camp's end-of-level dialogs met in play: the mouse is the player's to press their buttons.</summary>
public class EndDialogTests
{
    [Theory]
    [InlineData(GameOverState.Fail, "FailDialog")]
    [InlineData(GameOverState.Success, "SuccessDialog")]
    public void Over_an_end_dialog_the_mouse_stays_free_Tab_opens_no_menu_and_no_crosshair_is_drawn(GameOverState end, string dialog)
    {
        var run = RiverCampRig.Load();
        run.Step(5, 1f / 60f);
        var menu = EngineObject.FindFirstOfType<MainMenu>()!;
        menu.StartGame();
        run.Step(10, 1f / 60f);
        // The locked cursor and enabled crosshair are checked first, so that their later opposites
        // can be put down to the end of the game.
        Assert.True(Input.CursorLocked);
        var crosshair = EngineObject.FindFirstOfType<WeaponCrosshair>()!;
        Assert.True(crosshair.Enabled);

        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(end);
        run.Step(10, 1f / 60f);
        Assert.Contains(EngineObject.FindAllOfType<FreeCursorWhileShown>(), f => f.SceneObject.Name == dialog && f.SceneObject.ActiveInHierarchy);
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);
        Assert.False(crosshair.Enabled);
        // The menu is checked after each press, so one that opened on the first Tab is caught
        // before the second could close it.
        for (int i = 0; i < 2; i++)
        {
            run.InputBackend.Tap(Key.Tab);
            run.Step(3, 1f / 60f);
            Assert.False(menu.IsOpen);
            Assert.False(Input.CursorLocked);
        }
    }
}
