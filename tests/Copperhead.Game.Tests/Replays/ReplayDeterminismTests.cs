using System.Globalization;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;
using Copperhead.Game.Tests.RiverCamp;
using Xunit.Abstractions;

namespace Copperhead.Game.Tests.Replays;

/// <summary>
/// Runs of River Camp recorded as they are played (by the bot and by plain scripted input, by day and by
/// night, won and lost, at 30, 60 and 144 frames a second) replay headless from their demo alone to the
/// same end: the same dialog, score, time, health and place, frame for frame.
/// </summary>
public class ReplayDeterminismTests(ITestOutputHelper output)
{
    // The bot wins these by day at 30 Hz and by night at 60 Hz; by day at 144 Hz with seed 3 it takes its hands off
    // after ten seconds and stands until the countdown ends, a loss.
    [Theory]
    [InlineData("Day", 7, 30, true)]
    [InlineData("Night", 7, 60, true)]
    [InlineData("Day", 3, 144, false)]
    public void A_bot_run_replays_to_the_same_end(string mode, int seed, int hertz, bool wins)
    {
        float frame = 1f / hertz;
        var run = RiverCampRig.Load(mode, seed);
        var bot = new HeadlessBot(run, seed, mode == "Night");
        bot.Start(frame);
        for (int i = 0; i < 130 * hertz && !Over(); i++)
        {
            if (wins || i < 10 * hertz)
            {
                bot.Frame(frame);
            }
            else
            {
                bot.Idle(frame);
            }
        }
        var played = EndState.Read();
        var demo = Finished(run);
        output.WriteLine($"{mode} at {hertz} Hz: {played}; {demo.FrameCount} frames in {demo.Frames.Length} bytes");

        Assert.Equal(wins, played.Won);
        Assert.Equal(!wins, played.Lost);
        Assert.Equal(wins ? RunRecording.Won : RunRecording.Lost, demo.Header.Result);
        Assert.Equal(played.Score, demo.Header.Score.ToString("R", CultureInfo.InvariantCulture));
        Assert.Equal(played, Replay(demo, demo.FrameCount));
    }

    [Theory]
    [InlineData("Night", 144)]
    [InlineData("Day", 60)]
    public void A_run_begun_from_the_menu_and_left_replays_frame_for_frame(string mode, int hertz)
    {
        // The menu is played first at an uneven frame time with keys and a button held, so the level starts
        // with a clock, a physics backlog and an input layer that a fresh engine does not have.
        float frame = 1f / hertz;
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = ContentLoader.FindContentRoot(), Seed = 5, RethrowExceptions = true });
        Engine.Services.SettingsStore.Current.SetString(GameConstants.ModeKey, mode);
        // The player's own look speed is read every frame: the replay must read it too.
        Engine.Services.SettingsStore.Current.SetFloat(InputLayer.MouseSensitivityKey, 1.7f);
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu")));
        var keys = run.InputBackend;
        keys.Press(Key.W);
        keys.Press(MouseButton.Left);
        run.Step(37, 1f / 61f);
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Loading")));
        // The level is read in the background: however many frames that takes on a busy machine.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (SceneObject.FindWithTag("Player") is null && waited.Elapsed < TimeSpan.FromMinutes(1))
        {
            run.Step(frame);
            Thread.Sleep(1);
        }
        Assert.True(GameState.Of(run.Loop).Recording.IsRecording, "the level's run should be recording");
        keys.ReleaseAll();
        RiverCampRig.ClickStartGame(run, frame);
        keys.Press(Key.W);
        keys.Press(Key.LeftShift);
        for (int i = 0; i < 4 * hertz; i++)
        {
            keys.SetMouseDelta(new System.Numerics.Vector2(i % 7 - 2, i % 5 == 0 ? 1.5f : 0f));
            keys.SetKey(Key.D, i % 90 < 30);
            keys.SetMouseButton(MouseButton.Left, i % 40 < 12);
            if (i % 100 == 50)
            {
                keys.Tap(Key.Space);
            }
            run.Step(frame);
        }
        var played = EndState.Read();
        run.Scenes.LoadScene("Menu");
        run.Step(frame);
        var demo = Finished(run);
        output.WriteLine($"{mode} at {hertz} Hz: {played}; {demo.FrameCount} frames in {demo.Frames.Length} bytes");

        Assert.Equal(RunRecording.Left, demo.Header.Result);
        // The last frame is the one in which the menu was asked for; the state is read before it.
        Assert.Equal(played, Replay(demo, demo.FrameCount - 1));
    }

    private static Demo Finished(HeadlessRunner run)
    {
        var recording = GameState.Of(run.Loop).Recording;
        Assert.False(recording.IsRecording, "the run's end should have ended its recording");
        var demo = recording.LastDemo ?? throw new InvalidOperationException("the run left no demo");
        // What reaches the disk is what replays: the demo goes through its file form.
        Assert.True(DemoFile.TryRead(DemoFile.ToBytes(demo), out var read, out string? problem), problem);
        return read!;
    }

    private static EndState Replay(Demo demo, int frames)
    {
        var backend = new DemoPlaybackBackend(demo);
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = ContentLoader.FindContentRoot(),
            RethrowExceptions = true,
            Platform = EnginePlatform.Headless with { Input = backend },
        });
        Assert.True(DemoReplay.TryStart(run.Loop, demo, out string? problem), problem);
        while (backend.FramesPlayed < frames && backend.TryBeginFrame(out float frameTime))
        {
            run.Step(frameTime);
        }
        return EndState.Read();
    }

    private static bool Shown(string dialog) => SceneObject.Find("/Flow/Dialogs/" + dialog) is not null;

    private static bool Over() => Shown("SuccessDialog") || Shown("FailDialog");

    private sealed record EndState(bool Won, bool Lost, string Score, string SecondsLeft, string Health, string Place, int Frame, string GameTime)
    {
        public static EndState Read()
        {
            var player = RiverCampRig.Player;
            static string R(double v) => v.ToString("R", CultureInfo.InvariantCulture);
            return new EndState(Shown("SuccessDialog"), Shown("FailDialog"),
                R(EngineObject.FindFirstOfType<ScoreManager>()!.currentScore),
                R(EngineObject.FindFirstOfType<GameTime>()!.levelTimeRemaining),
                R(player.GetComponent<Health>()!.getHealth()),
                player.Transform.Position.ToString("R", CultureInfo.InvariantCulture),
                Time.FrameCount, R(Time.GameTimeExact));
        }
    }
}
