using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// Plays a demo in the window with the viewer's own keys, read straight from the keyboard (the game's input
/// is the demo's): Space pauses, Up and Down change the speed between 0.25x and 4x, Left and Right go 5
/// seconds back or on. Going back plays the run again from its start in a fresh engine, without drawing,
/// up to the moment sought: the run is only ever simulated forward, so it stays the run that was played.
/// </summary>
internal sealed class ReplayDriver
{
    /// <summary>The speeds Up and Down step through.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>How far Left and Right go, in seconds of the run.</summary>
    public const double SeekSeconds = 5.0;

    private readonly Func<DemoPlaybackBackend, EngineLoop?> _start;
    private int _speed = 2;
    private double _slowOwed;

    /// <summary>
    /// A driver of the demo's run, already started in <paramref name="loop"/> over <paramref name="backend"/>;
    /// <paramref name="start"/> starts it again in a fresh engine (null: it could not).
    /// </summary>
    public ReplayDriver(Demo demo, DemoPlaybackBackend backend, EngineLoop loop, Func<DemoPlaybackBackend, EngineLoop?> start)
    {
        Demo = demo;
        Backend = backend;
        Loop = loop;
        _start = start;
    }

    public Demo Demo { get; }

    /// <summary>The engine that plays the run now (a new one after going back).</summary>
    public EngineLoop Loop { get; private set; }

    public DemoPlaybackBackend Backend { get; private set; }

    public bool Paused { get; private set; }

    public float Speed => Speeds[_speed];

    /// <summary>Seconds of the run played so far.</summary>
    public double Played { get; private set; }

    /// <summary>What the window's title says of the replay.</summary>
    public string Title => $"Copperhead: replay {Played:F1} / {Demo.Header.Seconds:F1} s, {Speed:0.##}x{(Paused ? ", paused" : "")}" +
        " (Space pause, Up/Down speed, Left/Right 5 s, Escape back to the game)";

    /// <summary>Takes the viewer's keys of this frame.</summary>
    public void ReadKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            TogglePause();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Up))
        {
            Faster();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Down))
        {
            Slower();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Right))
        {
            SeekTo(Played + SeekSeconds);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Left))
        {
            SeekTo(Played - SeekSeconds);
        }
    }

    public void TogglePause() => Paused = !Paused;

    /// <summary>The next speed up, to 4x.</summary>
    public void Faster() => _speed = System.Math.Min(_speed + 1, Speeds.Length - 1);

    /// <summary>The next speed down, to 0.25x.</summary>
    public void Slower() => _speed = System.Math.Max(_speed - 1, 0);

    /// <summary>
    /// One window frame: as many of the run's frames as the speed asks for (none while paused, or while a
    /// slow speed owes less than one), the last of them drawn; otherwise the last frame is drawn again.
    /// Once the run is over the game goes on at its end with <paramref name="restFrameTime"/>.
    /// </summary>
    public void Frame(float restFrameTime)
    {
        if (Backend.Finished && !Paused)
        {
            Loop.Frame(restFrameTime);
            return;
        }
        int frames = 0;
        if (!Paused)
        {
            _slowOwed += Speed;
            frames = (int)_slowOwed;
            _slowOwed -= frames;
        }
        if (frames == 0)
        {
            Loop.Presenter?.Present(Loop);
            return;
        }
        var presenter = Loop.Presenter;
        for (int i = 0; i < frames; i++)
        {
            Loop.Presenter = i == frames - 1 ? presenter : null;
            Step(restFrameTime);
        }
        Loop.Presenter = presenter;
    }

    /// <summary>Goes to a moment of the run (seconds from its start), playing it again from the start to go back.</summary>
    public void SeekTo(double seconds)
    {
        seconds = System.Math.Clamp(seconds, 0.0, Demo.Header.Seconds);
        if (seconds < Played)
        {
            var backend = new DemoPlaybackBackend(Demo);
            var loop = _start(backend);
            if (loop is null)
            {
                Log.Warning("Replay: the run could not be started again to go back; it plays on from here");
                return;
            }
            Loop = loop;
            Backend = backend;
            Played = 0.0;
        }
        var presenter = Loop.Presenter;
        Loop.Presenter = null;
        while (!Backend.Finished && Played < seconds)
        {
            Step(0f);
        }
        Loop.Presenter = presenter;
        Loop.Presenter?.Present(Loop);
    }

    private void Step(float restFrameTime)
    {
        if (Backend.TryBeginFrame(out float frameTime))
        {
            Played += frameTime * Loop.Clock.TimeScale;
            Loop.Frame(frameTime);
        }
        else
        {
            Loop.Frame(restFrameTime);
        }
    }
}
