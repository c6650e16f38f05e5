/*
 * Follows the static cursor state through one run: locked and hidden after the first step,
 * released by Escape and locked again by a left click, with each tap taking effect in the step
 * that follows it.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.World;

public class CursorCaptureTests
{
    [Fact]
    public void The_cursor_is_held_at_start_freed_by_escape_and_taken_again_by_a_click()
    {
        var run = GameSetup.Headless();
        new SceneObject("Range").AddComponent<CursorCapture>();
        run.Step(0.02f);
        Assert.True(Input.CursorLocked);
        Assert.False(Input.CursorVisible);

        run.InputBackend.Tap(Key.Escape);
        run.Step(0.02f);
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);

        run.InputBackend.Tap(MouseButton.Left);
        run.Step(0.02f);
        Assert.True(Input.CursorLocked);
    }
}
