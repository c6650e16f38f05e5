using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Services;
using Copperhead.Game;
using Copperhead.Game.Bot;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// What plays in the window from frame to frame: the game (with the bot at its keys or not), a replay or the
/// title menu's attract run, and the switches between them: a run chosen in the list of replays plays in an
/// engine of its own, and Escape during a replay, or its failure, brings the game back on its menu in a new
/// engine; the title menu left alone lets the bot play until the player does anything (<see cref="AttractDriver"/>).
/// </summary>
internal sealed class WindowSession
{
    private readonly string _content;
    private readonly IInputBackend _devices;
    private readonly Func<IInputBackend, bool, EngineLoop?> _create;
    private readonly int _attractSeconds;
    private ReplayDriver? _driver;
    private AttractDriver? _attract;
    private RiverCampBot? _bot;
    private int _seed = 7;
    // How the player's machine shows and sounds the game, kept for the replays chosen in the game.
    private DemoSetting[] _viewersOwn = [];

    /// <summary>
    /// The session on the first engine, <paramref name="loop"/>; <paramref name="create"/> makes a later one over
    /// the given input (a replay's when told so), or null when the content would not load. The title menu lets
    /// the bot play after <paramref name="attractSeconds"/> without input (0: never).
    /// </summary>
    public WindowSession(EngineLoop loop, string content, IInputBackend devices, Func<IInputBackend, bool, EngineLoop?> create, int attractSeconds)
    {
        _attractSeconds = attractSeconds;
        Loop = loop;
        _content = content;
        _devices = devices;
        _create = create;
    }

    /// <summary>The engine playing now: the game's, or the replay's.</summary>
    public EngineLoop Loop { get; private set; }

    /// <summary>Starts the demo in the first engine, which reads <paramref name="playback"/>; false when the demo is refused.</summary>
    public bool StartDemo(Demo demo, DemoPlaybackBackend playback)
    {
        if (StartReplay(Loop, demo) is null)
        {
            return false;
        }
        _driver = new ReplayDriver(demo, playback, Loop, b => StartReplay(_create(b, true), demo), _devices);
        return true;
    }

    /// <summary>The game records its runs; with <paramref name="botInput"/> the bot plays through those keys and mouse.</summary>
    public void StartGame(ScriptedInputBackend? botInput, int seed)
    {
        _seed = seed;
        var recording = GameState.Of(Loop).Recording;
        recording.Library = new DemoLibrary(DemoLibrary.DefaultFolder());
        if (botInput is not null)
        {
            recording.Bot = true;
            bool night = SettingsStore.Current.GetString(GameConstants.ModeKey, DayNight.Day) == DayNight.Night;
            _bot = new RiverCampBot(new BotHands(botInput), seed, night);
        }
    }

    /// <summary>Runs one frame of what plays, then switches to or from a replay where that was asked for.</summary>
    public void Frame(float frameTime, int frame)
    {
        if (_driver is not null)
        {
            // A replay steps the run's own frame times; once it is over the game stands at its end.
            _driver.ReadKeys();
            _driver.Frame(frameTime);
            Loop = _driver.Loop;
            if (frame % 15 == 0)
            {
                Raylib.SetWindowTitle(_driver.Title);
            }
        }
        else if (_attract is not null)
        {
            _attract.Frame(frameTime);
        }
        else
        {
            _bot?.Decide(frameTime);
            Loop.Frame(frameTime);
        }
        var loop = Loop;
        if (AttractDriver.Switch(ref _attract, ref loop, _driver is null && _bot is null, _attractSeconds, b => _create(b, true), _seed, _devices, Play))
        {
            // The bot took over the title menu, or gave it back.
            Loop = loop;
            return;
        }
        SwitchReplays();
    }

    private void SwitchReplays()
    {
        var loop = Loop;
        if (_driver is null && _attract is null && (loop.Game as GameState)?.Recording.TakeReplayRequest() is { } wanted)
        {
            // A run chosen in the list of replays: the game is left as at quitting, and the run plays.
            if (!CopperheadApp.TryLoadDemo(wanted, _content, out var chosen, out string? refused))
            {
                GameState.Of(loop).Recording.ReplayProblem = refused;
                loop.Log.Warning($"Replay: {refused}");
            }
            else
            {
                loop.MakeCurrent();
                _viewersOwn = DemoReplay.ViewersOwn(SettingsStore.Current);
                loop.Quit();
                _driver = Replay(chosen!);
                Loop = _driver?.Loop ?? Play() ?? throw new InvalidOperationException("the game could not be started again after a failed replay");
            }
        }
        else if (_driver is not null && _driver.WantsToLeave)
        {
            // Escape ends the replay and goes back to the game's menu.
            _driver.Leave();
            _driver = null;
            Raylib.SetWindowTitle("Copperhead");
            Loop = Play() ?? throw new InvalidOperationException("the game could not be started again after the replay");
            ReplayDriver.HandOver(Loop);
        }
    }

    private EngineLoop? StartReplay(EngineLoop? made, Demo played)
    {
        if (made is null)
        {
            return null;
        }
        // The best run kept is read for the replay's ghost; a replay saves nothing there.
        GameState.Of(made).Recording.Library ??= new DemoLibrary(DemoLibrary.DefaultFolder());
        if (!DemoReplay.TryStart(made, played, out string? refused, _viewersOwn))
        {
            Console.Error.WriteLine($"Copperhead cannot play the demo: {refused}");
            return null;
        }
        made.Log.Info($"Replaying {played.Header.Scene} level {played.Header.Level} by {played.Header.Mode}: {played.Header.Result} in {played.Header.Seconds:F2} s, score {played.Header.Score}");
        return made;
    }

    private ReplayDriver? Replay(Demo played)
    {
        if (Raylib.GetScreenWidth() != played.Header.ScreenWidth || Raylib.GetScreenHeight() != played.Header.ScreenHeight)
        {
            Raylib.SetWindowSize(played.Header.ScreenWidth, played.Header.ScreenHeight);
            CopperheadApp.ReportScreen();
        }
        var backend = new DemoPlaybackBackend(played);
        return StartReplay(_create(backend, true), played) is { } begun
            ? new ReplayDriver(played, backend, begun, b => StartReplay(_create(b, true), played), _devices)
            : null;
    }

    // The game again after a replay, on its menu.
    private EngineLoop? Play()
    {
        if (_create(_devices, false) is not { } made)
        {
            return null;
        }
        GameState.Of(made).Recording.Library = new DemoLibrary(DemoLibrary.DefaultFolder());
        made.Scenes.LoadSceneNow(0);
        return made;
    }
}
