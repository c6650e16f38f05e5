/*
 * Listens to a snake's hiss in River Camp while the game ends, the snake is shot, or the menu
 * opens and closes. Each test loads the level, steps five frames, and gets a hissing snake from
 * SnakeBeside before it triggers its event. A held sound still reports IsPlaying but its Time
 * stands still, whereas a silenced one no longer reports IsPlaying.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.Game.Tests.Combat;

/// <summary>River Camp's snakes heard round the game's pauses: the in-game menu and the end dialogs.</summary>
public class SnakeSoundTests
{
    /// <summary>
    /// Needs a loaded level that holds a MainMenu. It starts the game before placing the snake 3 m
    /// from the player, then runs half a second and asserts the hiss, so later checks cannot pass
    /// on a sound that never began.
    /// </summary>
    private static (AudioSource Hiss, MainMenu Menu) SnakeBeside(HeadlessRunner run)
    {
        var menu = EngineObject.FindFirstOfType<MainMenu>()!;
        menu.StartGame();
        var player = RiverCampRig.Player.Transform.Position;
        var snake = EngineObject.Instantiate(Resources.Load<SceneObject>("template:Snake")!, player + new Vector3(3f, 0f, 0f), Quaternion.Identity);
        run.Step(30, 1f / 60f);
        var hiss = snake.GetComponent<AudioSource>()!;
        Assert.True(hiss.IsPlaying);
        return (hiss, menu);
    }

    [Theory]
    [InlineData(GameOverState.Fail, "FailDialog")]
    [InlineData(GameOverState.Success, "SuccessDialog")]
    public void Behind_an_end_dialog_its_jingle_plays_while_the_snakes_hiss_holds(GameOverState end, string dialog)
    {
        var run = RiverCampRig.Load();
        run.Step(5, 1f / 60f);
        var (hiss, _) = SnakeBeside(run);

        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(end);
        // Read before any further step, so even one frame of progress behind the dialog would
        // break the equality below.
        float heldAt = hiss.Time;
        run.Step(20, 1f / 60f);

        var jingle = SceneObject.Find("/Flow/Dialogs/" + dialog)!.GetComponent<AudioSource>()!;
        Assert.True(jingle.IsPlaying);
        // Twenty frames at 60 Hz make about 0.333 s, so the jingle must have started at once and
        // run at normal speed.
        Assert.InRange(jingle.Time, 0.3f, 0.35f);
        Assert.True(hiss.IsPlaying);
        Assert.Equal(heldAt, hiss.Time);
    }

    [Fact]
    public void A_snake_hisses_while_it_lives_and_falls_silent_when_it_dies()
    {
        var run = RiverCampRig.Load();
        run.Step(5, 1f / 60f);
        var (hiss, _) = SnakeBeside(run);
        var hit = hiss.GetComponent<BulletHit>()!;

        // One shot must leave the snake alive and hissing; the next two kill it.
        hit.ApplyDamage();
        run.Step(5, 1f / 60f);
        Assert.True(hiss.IsPlaying);
        hit.ApplyDamage();
        hit.ApplyDamage();
        run.Step(5, 1f / 60f);

        Assert.False(hiss.IsPlaying);
    }

    [Fact]
    public void The_in_game_menu_holds_the_hiss_and_closing_it_lets_it_go_on()
    {
        var run = RiverCampRig.Load();
        run.Step(5, 1f / 60f);
        var (hiss, menu) = SnakeBeside(run);

        // The tap takes effect in the following step, so the held time is read only once the menu
        // is open.
        run.InputBackend.Tap(Key.Tab);
        run.Step(1f / 60f);
        Assert.True(menu.IsOpen);
        float heldAt = hiss.Time;
        run.Step(30, 1f / 60f);
        Assert.Equal(heldAt, hiss.Time);

        run.InputBackend.Tap(Key.Tab);
        run.Step(30, 1f / 60f);
        Assert.False(menu.IsOpen);
        Assert.NotEqual(heldAt, hiss.Time);
    }
}
