using Copperhead.Engine;
using Copperhead.Engine.Input;
using Copperhead.Game.Bot;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>
/// The game's River Camp bot playing a headless run: it decides before each frame, and what it does is
/// also written down as an input script the window can play again.
/// </summary>
internal sealed class HeadlessBot
{
    private readonly HeadlessRunner _run;
    private readonly RiverCampBot _bot;

    public HeadlessBot(HeadlessRunner run, int seed, bool night)
    {
        _run = run;
        Recorder = new InputRecorder(run.InputBackend);
        _bot = new RiverCampBot(Recorder, seed, night);
    }

    /// <summary>The keyboard and mouse as they were worked, as an input script.</summary>
    public InputRecorder Recorder { get; }

    public List<string> Notes => _bot.Notes;

    public List<string> DrivingNotes => _bot.DrivingNotes;

    public int ShotsAimed => _bot.ShotsAimed;

    /// <summary>Steps until the bot clicked "Start Game" (and, at night, switched the flashlight on).</summary>
    public void Start(float frame) => Start(() => frame);

    /// <summary>As <see cref="Start(float)"/>, each frame as long as <paramref name="frames"/> gives.</summary>
    public void Start(Func<float> frames)
    {
        for (int i = 0; i < 200 && !_bot.Playing; i++)
        {
            Frame(frames());
        }
        if (!_bot.Playing)
        {
            throw new InvalidOperationException("the in-game menu shows no \"Start Game\"");
        }
    }

    /// <summary>The bot takes its hands off the keyboard and mouse, and the game steps one frame without it.</summary>
    public void Idle(float frame)
    {
        foreach (var key in new[] { Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.Space })
        {
            Recorder.Hold(key, false);
        }
        Recorder.HoldLeftButton(false);
        _run.Step(frame);
        Recorder.Stepped();
    }

    /// <summary>The bot decides, then the game steps one frame.</summary>
    public void Frame(float frame)
    {
        _bot.Decide(frame);
        _run.Step(frame);
        Recorder.Stepped();
    }
}
