using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Bot;

namespace Copperhead.Game.Tests.Replays;

/// <summary>
/// The title menu's idle timer: a minute of real time with no input at all asks for the attract run,
/// whatever the frame rate; any key, mouse motion, click, wheel or pad input starts the minute again, while
/// a pad's stick resting a little off centre does not.
/// </summary>
public class AttractTimerTests
{
    private static HeadlessRunner Menu()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = ContentLoader.FindContentRoot(), RethrowExceptions = true });
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu")));
        return run;
    }

    // Steps whole frames of 1/hertz until the given real seconds have passed since the menu began.
    private static void StepTo(HeadlessRunner run, double seconds, int hertz)
    {
        while (Time.RealTimeSinceStartup + 0.5 / hertz < seconds)
        {
            run.Step(1f / hertz);
        }
    }

    private static bool Asked(HeadlessRunner run) => GameState.Of(run.Loop).Attract.Requested;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_minute_without_input_asks_for_the_bot_at_any_frame_rate(int hertz)
    {
        var run = Menu();
        double began = Time.RealTimeSinceStartup;
        StepTo(run, began + AttractRun.DefaultIdleSeconds - 0.1, hertz);
        Assert.False(Asked(run), $"asked after {Time.RealTimeSinceStartup - began:F2} s");
        StepTo(run, began + AttractRun.DefaultIdleSeconds + 2.0 / hertz, hertz);
        Assert.True(Asked(run), $"not asked after {Time.RealTimeSinceStartup - began:F2} s");
        Assert.True(GameState.Of(run.Loop).Attract.TakeRequest());
        // Asked once: the app takes it and the menu is gone.
        StepTo(run, began + 2 * AttractRun.DefaultIdleSeconds + 1.0, hertz);
        Assert.False(Asked(run));
    }

    public static TheoryData<string, Action<ScriptedInputBackend>, bool> Inputs() => new()
    {
        { "a key", b => b.Tap(Key.Space), true },
        { "mouse motion", b => b.SetMouseDelta(new Vector2(3f, 0f)), true },
        { "a click", b => b.Tap(MouseButton.Left), true },
        { "the wheel", b => b.SetWheel(1f), true },
        { "a pad button", b => { b.GamepadConnected = true; b.Press(GamepadButton.Start); }, true },
        { "a pushed stick", b => { b.GamepadConnected = true; b.SetGamepadAxis(GamepadAxis.LeftStickX, 0.8f); }, true },
        { "a resting stick off centre", b => { b.GamepadConnected = true; b.SetGamepadAxis(GamepadAxis.RightStickY, 0.12f); }, false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_starts_the_minute_again(string what, Action<ScriptedInputBackend> act, bool counts)
    {
        var run = Menu();
        double began = Time.RealTimeSinceStartup;
        StepTo(run, began + 40.0, 60);
        act(run.InputBackend);
        run.Step(1f / 60f);
        if (counts)
        {
            run.InputBackend.ReleaseAll();
        }
        StepTo(run, began + AttractRun.DefaultIdleSeconds + 1.0, 60);
        Assert.True(Asked(run) != counts, $"{what}: asked {Asked(run)} a minute after the menu began");
        StepTo(run, began + 40.0 + AttractRun.DefaultIdleSeconds + 1.0, 60);
        Assert.True(Asked(run), $"{what}: a minute after it the bot should be asked for");
    }
}
