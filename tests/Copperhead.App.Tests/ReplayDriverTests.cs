using System.Globalization;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Replays;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.App.Tests;

/// <summary>
/// The window's replay controls, headless: a speed plays that many of the run's frames a window frame
/// (a quarter every fourth), a pause plays none, and going back or on lands on the very state the run had
/// at that frame, since going back plays the run again from its start.
/// </summary>
public class ReplayDriverTests
{
    private const float Frame = 1f / 30f;

    private static Demo BotWin()
    {
        var run = RiverCampRig.Load("Day", 7);
        var bot = new HeadlessBot(run, 7, night: false);
        bot.Start(Frame);
        for (int i = 0; i < 125 / Frame && GameState.Of(run.Loop).Recording.IsRecording; i++)
        {
            bot.Frame(Frame);
        }
        return GameState.Of(run.Loop).Recording.LastDemo!;
    }

    private static EngineLoop? Start(Demo demo, DemoPlaybackBackend backend)
    {
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = ContentLoader.FindContentRoot(),
            RethrowExceptions = true,
            Platform = EnginePlatform.Headless with { Input = backend },
        });
        return DemoReplay.TryStart(run.Loop, demo, out _) ? run.Loop : null;
    }

    // Where the player stands and what the clock says after the given number of the run's frames, played straight.
    private static string StateAfter(Demo demo, int frames)
    {
        var backend = new DemoPlaybackBackend(demo);
        var loop = Start(demo, backend)!;
        while (backend.FramesPlayed < frames && backend.TryBeginFrame(out float t))
        {
            loop.Frame(t);
        }
        return State();
    }

    private static string State() =>
        RiverCampRig.Player.Transform.Position.ToString("R", CultureInfo.InvariantCulture) + " at " + Time.GameTimeExact.ToString("R", CultureInfo.InvariantCulture);

    [Fact]
    public void Speeds_pause_and_going_back_or_on_land_on_the_runs_own_frames()
    {
        var demo = BotWin();
        var backend = new DemoPlaybackBackend(demo);
        var driver = new ReplayDriver(demo, backend, Start(demo, backend)!, b => Start(demo, b));

        driver.Frame(Frame);
        Assert.Equal(1, driver.Backend.FramesPlayed);
        driver.Faster();
        driver.Faster();
        driver.Frame(Frame);
        Assert.Equal((4f, 5), (driver.Speed, driver.Backend.FramesPlayed));
        for (int i = 0; i < 4; i++)
        {
            driver.Slower();
        }
        for (int i = 0; i < 8; i++)
        {
            driver.Frame(Frame);
        }
        Assert.Equal((0.25f, 7), (driver.Speed, driver.Backend.FramesPlayed));
        driver.TogglePause();
        driver.Frame(Frame);
        Assert.Equal(7, driver.Backend.FramesPlayed);
        driver.TogglePause();

        // On past the start, then back to a moment before where it stood: a new engine plays it from the start.
        driver.SeekTo(20.0);
        var onAt = driver.Loop;
        int on = driver.Backend.FramesPlayed;
        string seenOn = State();
        driver.SeekTo(driver.Played - ReplayDriver.SeekSeconds);
        Assert.NotSame(onAt, driver.Loop);
        int back = driver.Backend.FramesPlayed;
        string seenBack = State();
        Assert.InRange(back, 1, on - 1);
        Assert.Equal(StateAfter(demo, on), seenOn);
        Assert.Equal(StateAfter(demo, back), seenBack);
    }
}
