using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game.Replays;

namespace Copperhead.App;

/// <summary>
/// Plays a demo in the window with the viewer's own keys, read from the devices themselves (the game's input
/// is the demo's): Space pauses, Up and Down change the speed between 0.25x and 4x, Left and Right go 5
/// seconds back or on, F lets a free camera fly (<see cref="FreeCamera"/>) and gives the view back to the
/// player. Going back plays the run again from its start in a fresh engine, without drawing, up to the
/// moment sought: the run is only ever simulated forward, so it stays the run that was played.
/// </summary>
internal sealed class ReplayDriver
{
    /// <summary>The speeds Up and Down step through.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    /// <summary>How far Left and Right go, in seconds of the run.</summary>
    public const double SeekSeconds = 5.0;

    // The viewer's keys, each with whether it was down at the last look, so a press counts once.
    private static readonly Key[] ViewerKeys = [Key.Space, Key.Up, Key.Down, Key.Right, Key.Left, Key.F, Key.Escape];

    private readonly Func<DemoPlaybackBackend, EngineLoop?> _start;
    private readonly IInputBackend? _viewer;
    private readonly bool[] _wasDown = new bool[ViewerKeys.Length];
    private int _speed = 2;
    // Real seconds of the run owed to the viewer at the speed; a frame is played while any is owed, so the
    // frame that overshoots is paid back by the next window frames.
    private double _owed;
    private const double MostOwed = 1.0 / 3.0;
    private const double OwedSlack = 1e-9;
    // Frames recorded with no time at all must not hold up the window.
    private const int MostFramesAWindowFrame = 1000;

    /// <summary>
    /// A driver of the demo's run, already started in <paramref name="loop"/> over <paramref name="backend"/>;
    /// <paramref name="start"/> starts it again in a fresh engine (null: it could not). <paramref name="viewer"/>
    /// is the viewer's keyboard and mouse, which only this driver polls while the run plays.
    /// </summary>
    public ReplayDriver(Demo demo, DemoPlaybackBackend backend, EngineLoop loop, Func<DemoPlaybackBackend, EngineLoop?> start, IInputBackend? viewer = null)
    {
        Demo = demo;
        Backend = backend;
        Loop = loop;
        _start = start;
        _viewer = viewer;
    }

    /// <summary>True once the viewer pressed Escape: the replay ends and the game's menu comes back.</summary>
    public bool WantsToLeave { get; private set; }

    /// <summary>The free camera, which flies on across going back and on.</summary>
    public FreeCamera FreeCamera { get; } = new();

    public Demo Demo { get; }

    /// <summary>The engine that plays the run now (a new one after going back).</summary>
    public EngineLoop Loop { get; private set; }

    public DemoPlaybackBackend Backend { get; private set; }

    public bool Paused { get; private set; }

    public float Speed => Speeds[_speed];

    /// <summary>Seconds of the run played so far.</summary>
    public double Played { get; private set; }

    /// <summary>What the window's title says of the replay.</summary>
    public string Title => $"Copperhead: replay {Played:F1} / {Demo.Header.Seconds:F1} s, {Speed:0.##}x{(Paused ? ", paused" : "")}{(FreeCamera.On ? ", free camera" : "")}" +
        " (Space pause, Up/Down speed, Left/Right 5 s, F free camera, Escape back to the game)";

    /// <summary>Polls the viewer's devices and takes their keys of this frame.</summary>
    public void ReadKeys()
    {
        if (_viewer is null)
        {
            return;
        }
        _viewer.Poll();
        for (int i = 0; i < ViewerKeys.Length; i++)
        {
            bool down = _viewer.IsKeyDown(ViewerKeys[i]);
            if (down && !_wasDown[i])
            {
                Press(ViewerKeys[i]);
            }
            _wasDown[i] = down;
        }
    }

    private void Press(Key key)
    {
        switch (key)
        {
            case Key.Space:
                TogglePause();
                break;
            case Key.Up:
                Faster();
                break;
            case Key.Down:
                Slower();
                break;
            case Key.Right:
                SeekTo(Played + SeekSeconds);
                break;
            case Key.Left:
                SeekTo(Played - SeekSeconds);
                break;
            case Key.F:
                ToggleFreeCamera();
                break;
            case Key.Escape:
                WantsToLeave = true;
                break;
        }
    }

    /// <summary>Lets the free camera fly from the player's view, or gives the view back to the player.</summary>
    public void ToggleFreeCamera()
    {
        Loop.MakeCurrent();
        FreeCamera.Toggle();
        if (_viewer is not null)
        {
            // The mouse looks while the camera flies; the pointer is the viewer's again after.
            _viewer.CursorLocked = FreeCamera.On;
            _viewer.CursorVisible = !FreeCamera.On;
        }
    }

    /// <summary>
    /// Readies the game's fresh engine after a replay or an attract run: its input layer takes the devices as
    /// they are, so the key or click that ended the one before (Escape, say) is not also a press in the game.
    /// </summary>
    public static void HandOver(EngineLoop game)
    {
        game.MakeCurrent();
        game.Input.Update(0f);
    }

    /// <summary>The viewer's devices go back to the game: the pointer is freed if the free camera held it.</summary>
    public void Leave()
    {
        if (_viewer is not null && FreeCamera.On)
        {
            _viewer.CursorLocked = false;
            _viewer.CursorVisible = true;
        }
    }

    public void TogglePause() => Paused = !Paused;

    /// <summary>The next speed up, to 4x.</summary>
    public void Faster() => _speed = System.Math.Min(_speed + 1, Speeds.Length - 1);

    /// <summary>The next speed down, to 0.25x.</summary>
    public void Slower() => _speed = System.Math.Max(_speed - 1, 0);

    /// <summary>
    /// One window frame of <paramref name="restFrameTime"/> real seconds: as many of the run's frames as that
    /// time at the speed holds, by the frame times they were recorded with (so 1x is the pace it was played
    /// at, whatever either screen's rate; none while paused, and a slow speed plays one every few window
    /// frames), then the view is drawn. Once the run is over the game goes on at its end with
    /// <paramref name="restFrameTime"/>.
    /// </summary>
    public void Frame(float restFrameTime)
    {
        // The camera flies in real time, whatever the run's speed, and is placed before the frame is drawn.
        Loop.MakeCurrent();
        if (_viewer is not null)
        {
            FreeCamera.Steer(_viewer, restFrameTime);
        }
        if (Backend.Finished && !Paused)
        {
            Loop.Frame(restFrameTime);
            return;
        }
        var presenter = Loop.Presenter;
        if (!Paused && float.IsFinite(restFrameTime) && restFrameTime > 0f)
        {
            // A long stall is not made up for all at once, as the clock does not either.
            _owed = System.Math.Min(_owed + restFrameTime * Speed, MostOwed * Speed);
            Loop.Presenter = null;
            for (int frames = 0; _owed > OwedSlack && !Backend.Finished && frames < MostFramesAWindowFrame; frames++)
            {
                _owed -= Step(restFrameTime);
            }
            Loop.Presenter = presenter;
        }
        presenter?.Present(Loop);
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
                Loop.Log.Warning("Replay: the run could not be started again to go back; it plays on from here");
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
        Loop.MakeCurrent();
        FreeCamera.Apply();
        Loop.Presenter = presenter;
        Loop.Presenter?.Present(Loop);
    }

    // One of the run's frames; its recorded real time.
    private float Step(float restFrameTime)
    {
        if (Backend.TryBeginFrame(out float frameTime))
        {
            Played += frameTime * Loop.Clock.TimeScale;
            Loop.Frame(frameTime);
            return frameTime;
        }
        Loop.Frame(restFrameTime);
        return restFrameTime;
    }
}
