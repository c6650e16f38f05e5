using System.Globalization;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.App.Tests;

/// <summary>
/// The window's replay controls, headless: a speed plays the run's frames at that many times the pace they
/// were recorded at, whatever the window's rate (a quarter plays one every fourth), a pause plays none, and going back or on lands on the very state the run had
/// at that frame, since going back plays the run again from its start. The free camera flies on the
/// viewer's keys and mouse, paused or not and across going back, while the run ends as it did.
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

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(144, 0.25f)]
    [InlineData(30, 4f)]
    public void A_run_plays_at_the_pace_it_was_recorded_at_whatever_the_windows_rate(int windowHertz, float speed)
    {
        // Eight seconds played at 60 frames a second.
        var run = RiverCampRig.Load("Day", 7);
        RiverCampRig.ClickStartGame(run, 1f / 60f);
        run.InputBackend.Press(Key.W);
        run.Step(8 * 60, 1f / 60f);
        run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu"));
        var demo = GameState.Of(run.Loop).Recording.LastDemo!;

        var backend = new DemoPlaybackBackend(demo);
        var driver = new ReplayDriver(demo, backend, Start(demo, backend)!, b => Start(demo, b));
        while (driver.Speed != speed)
        {
            if (driver.Speed < speed)
            {
                driver.Faster();
            }
            else
            {
                driver.Slower();
            }
        }
        // One second of the window's frames.
        for (int i = 0; i < windowHertz; i++)
        {
            driver.Frame(1f / windowHertz);
        }
        Assert.InRange(driver.Backend.FramesPlayed, 60 * speed - 1, 60 * speed + 1);
    }

    // How the run stands: the dialog, score, countdown, health and place.
    private static string End()
    {
        static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        string dialog = SceneObject.Find("/Flow/Dialogs/SuccessDialog") is not null ? "won" : SceneObject.Find("/Flow/Dialogs/FailDialog") is not null ? "lost" : "on";
        return $"{dialog}, score {R(EngineObject.FindFirstOfType<ScoreManager>()!.currentScore)}, left {R(EngineObject.FindFirstOfType<GameTime>()!.levelTimeRemaining)}, " +
            $"health {R(RiverCampRig.Player.GetComponent<Health>()!.getHealth())}, " + State();
    }

    [Fact]
    public void The_free_camera_flies_on_the_viewers_keys_and_the_run_ends_as_it_did()
    {
        var demo = BotWin();
        var straight = new DemoPlaybackBackend(demo);
        var plain = Start(demo, straight)!;
        while (straight.TryBeginFrame(out float t))
        {
            plain.Frame(t);
        }
        string ended = End();

        var viewer = new ScriptedInputBackend();
        var backend = new DemoPlaybackBackend(demo);
        var driver = new ReplayDriver(demo, backend, Start(demo, backend)!, b => Start(demo, b), viewer);
        void WindowFrame()
        {
            driver.ReadKeys();
            driver.Frame(Frame);
        }
        driver.SeekTo(30.0);
        var eyes = Camera.Main!.Transform.Position;
        viewer.Tap(Key.F);
        WindowFrame();
        Assert.True(driver.FreeCamera.On);
        Assert.True(viewer.CursorLocked, "the mouse looks while the camera flies");
        var free = Camera.Drawing!;
        Assert.NotSame(Camera.Main, free);
        Assert.Equal(eyes, free.Transform.Position);
        var turn = (driver.FreeCamera.Yaw, driver.FreeCamera.Pitch);

        // A second forward and to the right, turning; then a second more while paused.
        viewer.Press(Key.W);
        viewer.Press(Key.D);
        for (int i = 0; i < 30; i++)
        {
            viewer.SetMouseDelta(new System.Numerics.Vector2(4f, -1f));
            WindowFrame();
        }
        viewer.Tap(Key.Space);
        WindowFrame();
        int frozen = driver.Backend.FramesPlayed;
        for (int i = 0; i < 30; i++)
        {
            WindowFrame();
        }
        Assert.Equal(frozen, driver.Backend.FramesPlayed);
        float flown = System.Numerics.Vector3.Distance(eyes, free.Transform.Position);
        Assert.InRange(flown, FreeCamera.Speed * 1.9f, FreeCamera.Speed * 2.1f);
        Assert.Equal(turn.Yaw + 30 * 4 * FreeCamera.DegreesPerPixel, driver.FreeCamera.Yaw, 3);
        Assert.Equal(turn.Pitch - 30 * FreeCamera.DegreesPerPixel, driver.FreeCamera.Pitch, 3);
        viewer.ReleaseAll();

        // Back 5 s: a fresh engine, and the view stays where it was flown.
        var at = free.Transform.Position;
        viewer.Tap(Key.Space);
        WindowFrame();
        viewer.Tap(Key.Left);
        WindowFrame();
        Assert.NotSame(free, Camera.Drawing);
        Assert.Equal(at, Camera.Drawing!.Transform.Position);
        Assert.Equal("Free camera", Camera.Drawing.SceneObject.Name);

        // F again: the player's own view, and the pointer free.
        viewer.Tap(Key.F);
        WindowFrame();
        Assert.Same(Camera.Main, Camera.Drawing);
        Assert.False(viewer.CursorLocked);

        viewer.Tap(Key.F);
        viewer.Tap(Key.Up);
        WindowFrame();
        while (!driver.Backend.Finished)
        {
            WindowFrame();
        }
        Assert.Equal(ended, End());
    }
}
