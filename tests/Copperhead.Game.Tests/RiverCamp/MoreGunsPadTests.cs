/*
 * Walks one visit to the armoury in a headless run: the player is set on the pad, F is tapped, and
 * the test then checks arrival, clocks and menu. It reads the same MainMenu, GameTime and
 * TriggerActivate objects throughout, so the level must not be reloaded on the way. What is shown
 * to the player is read from the drawn GUI commands through HudProbe.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Flow;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Hud;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>River Camp's blue pad by the start: F takes the player to the armoury and leaves the level's clock and objective alone.</summary>
public class MoreGunsPadTests
{
    /// <summary>
    /// The two rows also differ in frame length, so the pad and the clocks must work at 60 and at
    /// 144 frames a second.
    /// </summary>
    [Theory]
    [InlineData("Day", 1f / 60f)]
    [InlineData("Night", 1f / 144f)]
    public void The_pad_takes_the_player_to_the_armoury_while_the_play_time_runs_on_and_the_objective_stays_open(string mode, float frame)
    {
        var run = RiverCampRig.Load(mode);
        RiverCampRig.ClickStartGame(run, frame);
        var menu = EngineObject.FindFirstOfType<MainMenu>()!;
        var pad = EngineObject.FindFirstOfType<TriggerActivate>()!;
        var countdown = EngineObject.FindFirstOfType<GameTime>()!;
        var arrival = SceneObject.Find("/Armoury/Arrival")!.Transform.Position;
        var pickups = pad.weaps!;
        Assert.Equal("Pickups", pickups.Name);
        var player = RiverCampRig.Player;
        run.Advance(2f, frame);

        // The player is set just above the pad and given 0.3 seconds for its trigger to notice
        // them; F is tapped only once Inside is true.
        player.Transform.Position = pad.Transform.Position + new Vector3(0f, 0.1f, 0f);
        run.Advance(0.3f, frame);
        Assert.True(pad.Inside, $"the player should stand on the pad, at {player.Transform.Position}");
        Assert.Single(HudProbe.WithText(run, TriggerActivate.Prompt));
        run.InputBackend.Tap(Key.F);
        // One frame must be enough for the whole move, as the position is checked right after it.
        run.Step(frame);
        Assert.True(Vector3.Distance(arrival, player.Transform.Position) < 0.5f, $"the player should stand at the armoury's arrival {arrival}, at {player.Transform.Position}");
        Assert.True(pickups.ActiveSelf);

        // The play time and the countdown both run on; nothing says the level is won.
        float played = menu.PlayTime;
        float left = countdown.levelTimeRemaining;
        run.Advance(3f, frame);
        Assert.False(menu.finishedGame);
        // Compared to one decimal place, since whole frames need not add up to exactly three
        // seconds. The countdown below gets a wider margin: at least 2.5 of the 3 seconds must be
        // gone.
        Assert.Equal(played + 3f, menu.PlayTime, 1);
        Assert.True(countdown.levelTimeRemaining < left - 2.5f, $"the countdown should run on: {left} then {countdown.levelTimeRemaining}");
        Assert.DoesNotContain(HudProbe.Commands(run), c => c.Text is not null && c.Text.StartsWith("Your Time", StringComparison.Ordinal));
        // The in-game menu shows the objective, so it is opened to see that the text still stands
        // there once and not as completed.
        run.InputBackend.Tap(Key.Tab);
        run.Step(frame);
        Assert.True(menu.IsOpen);
        Assert.Single(HudProbe.WithText(run, menu.objective));
        Assert.DoesNotContain(HudProbe.Commands(run), c => c.Text is not null && c.Text.StartsWith("Objective: Completed", StringComparison.Ordinal));
    }
}
