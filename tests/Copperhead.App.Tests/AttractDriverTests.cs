using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game;
using Copperhead.Game.Bot;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;

namespace Copperhead.App.Tests;

/// <summary>
/// The app's side of the attract run, headless: once the title menu asks, the bot plays River Camp by day
/// (whatever mode the player chose) in an engine of its own, with the viewer's sound settings and no demo
/// folder; the viewer's first input, or the run's end a few seconds on, gives the title menu back.
/// </summary>
public class AttractDriverTests
{
    private const float Frame = 1f / 30f;

    private static EngineLoop Engine(IInputBackend input, string? scene)
    {
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = ContentLoader.FindContentRoot(),
            RethrowExceptions = true,
            Seed = 7,
            Platform = EnginePlatform.Headless with { Input = input },
        });
        if (scene is not null)
        {
            Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex(scene)));
        }
        return run.Loop;
    }

    // The title menu, the player's choice being night with the music at 20 %, asking for the bot.
    private static EngineLoop AskingMenu()
    {
        var menu = Engine(new ScriptedInputBackend(), "Menu");
        SettingsStore.Current.SetString(GameConstants.ModeKey, DayNight.Night);
        SettingsStore.Current.SetInt("options.volume.music", 20);
        GameState.Of(menu).Attract.Request();
        return menu;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_plays_by_day_until_the_viewer_acts_or_its_run_has_ended(bool viewerActs)
    {
        var viewer = new ScriptedInputBackend();
        var loop = AskingMenu();
        AttractDriver? attract = null;
        EngineLoop? menuAgain = null;
        Func<EngineLoop?> menu = () => menuAgain = Engine(viewer, "Menu");
        Func<IInputBackend, EngineLoop?> create = hands => Engine(hands, null);

        Assert.True(AttractDriver.Switch(ref attract, ref loop, free: true, 60, create, 7, viewer, menu));
        Assert.NotNull(attract);
        Assert.Same(attract!.Loop, loop);
        Assert.Equal("RiverCamp", loop.Scenes.ActiveScene.Name);
        Assert.Equal((DayNight.Day, 20), (SettingsStore.Current.GetString(GameConstants.ModeKey), SettingsStore.Current.GetInt("options.volume.music")));
        var recording = GameState.Of(loop).Recording;
        Assert.True(recording.Bot && recording.Library is null, "the bot's run is kept in no demo folder");

        int frames = 0;
        while (attract is not null && frames < 200 / Frame)
        {
            if (viewerActs && frames == 600)
            {
                viewer.Tap(Key.Space);
            }
            attract.Frame(Frame);
            AttractDriver.Switch(ref attract, ref loop, true, 60, create, 7, viewer, menu);
            frames++;
        }
        Assert.Null(attract);
        Assert.Same(menuAgain, loop);
        Assert.Equal("Menu", loop.Scenes.ActiveScene.Name);
        if (viewerActs)
        {
            // The key ends it at once, the run left while it still went on.
            Assert.Equal(601, frames);
            Assert.Equal(RunRecording.Left, recording.LastResult?.Result);
        }
        else
        {
            Assert.Equal(RunRecording.Won, recording.LastResult?.Result);
        }
        Assert.Null(recording.LastPath);
    }

    [Fact]
    public void No_bot_while_a_replay_plays_or_with_the_wait_set_to_never()
    {
        var viewer = new ScriptedInputBackend();
        AttractDriver? attract = null;
        foreach (var (free, seconds) in new[] { (false, 60), (true, 0) })
        {
            var loop = AskingMenu();
            var asked = loop;
            Assert.False(AttractDriver.Switch(ref attract, ref loop, free, seconds, _ => throw new InvalidOperationException("no engine should be made"), 7, viewer, () => null));
            Assert.Same(asked, loop);
            Assert.Null(attract);
        }
    }
}
