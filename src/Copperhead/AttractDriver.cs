using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Services;
using Copperhead.Game;
using Copperhead.Game.Bot;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;

namespace Copperhead.App;

/// <summary>
/// The title menu's attract run in the window: the bot plays River Camp by day in an engine of its own,
/// through the same input layer a player's keys reach, while the viewer's devices are only watched. Any key,
/// mouse motion, click or pad input ends it, and so does the run's own end after a few seconds on its dialog;
/// then the app goes back to the title menu. Its settings stay in memory (the bot plays with the shipped keys
/// and the player's best score is not touched), all but how the viewer's machine shows and sounds the game,
/// and its run is kept in no demo folder: it is not the player's run and would push theirs out of the list
/// (or stand as a best for their ghost).
/// </summary>
internal sealed class AttractDriver
{
    /// <summary>Real seconds the end-of-level dialog stands before the title menu comes back.</summary>
    public const float EndShownSeconds = 8f;

    private readonly IInputBackend _viewer;
    private readonly RiverCampBot _bot;
    private bool _looked;
    private float _endedFor;

    private AttractDriver(EngineLoop loop, IInputBackend viewer, RiverCampBot bot)
    {
        Loop = loop;
        _viewer = viewer;
        _bot = bot;
    }

    /// <summary>The engine the bot plays in.</summary>
    public EngineLoop Loop { get; }

    /// <summary>True once the attract run is over: the player did something, or the run ended a while ago.</summary>
    public bool Over { get; private set; }

    /// <summary>
    /// Between two window frames: takes the title menu's request for an attract run, asked for after
    /// <paramref name="idleSeconds"/> without input (0: never), and only while <paramref name="free"/> (no
    /// replay or bot plays), and lets the bot play in an engine that <paramref name="create"/> makes over the
    /// bot's keyboard and mouse; or ends an attract run that is over with the title menu that
    /// <paramref name="menu"/> makes. True when the engine playing changed.
    /// </summary>
    public static bool Switch(ref AttractDriver? attract, ref EngineLoop loop, bool free, int idleSeconds, Func<IInputBackend, EngineLoop?> create,
        int seed, IInputBackend viewer, Func<EngineLoop?> menu)
    {
        if (attract is null)
        {
            if (!free || idleSeconds <= 0 || (loop.Game as GameState)?.Attract is not { } asking)
            {
                return false;
            }
            asking.IdleSeconds = idleSeconds;
            if (!asking.TakeRequest())
            {
                return false;
            }
            var viewersOwn = ViewersOwn(loop);
            loop.Quit();
            attract = Start(viewersOwn, create, viewer, seed);
            loop = attract?.Loop ?? menu() ?? throw new InvalidOperationException("the game could not be started again after a failed attract run");
            return true;
        }
        if (!attract.Over)
        {
            return false;
        }
        attract.Loop.Quit();
        attract = null;
        loop = menu() ?? throw new InvalidOperationException("the game could not be started again after the attract run");
        ReplayDriver.HandOver(loop);
        return true;
    }

    // How the viewer's machine shows and sounds the game, as the menu has it.
    private static DemoSetting[] ViewersOwn(EngineLoop menu)
    {
        menu.MakeCurrent();
        return DemoReplay.ViewersOwn(SettingsStore.Current);
    }

    private static AttractDriver? Start(DemoSetting[] viewersOwn, Func<IInputBackend, EngineLoop?> create, IInputBackend viewer, int seed)
    {
        var hands = new ScriptedInputBackend();
        if (create(hands) is not { } loop)
        {
            return null;
        }
        loop.MakeCurrent();
        var store = SettingsStore.Current;
        DemoReplay.Put(store, viewersOwn);
        store.SetString(GameConstants.ModeKey, DayNight.Day);
        store.SetInt(GameConstants.keyForLevel, 1);
        var recording = GameState.Of(loop).Recording;
        recording.Bot = true;
        recording.Library = null;
        int scene = loop.Scenes.GetBuildIndex(AttractRun.Scene);
        if (scene < 0 || !loop.Scenes.LoadSceneNow(scene))
        {
            loop.Log.Warning($"Attract: {AttractRun.Scene} could not be loaded; the title menu stays");
            loop.Quit();
            return null;
        }
        new SceneObject("Attract banner").AddComponent<AttractBanner>();
        loop.Log.Info($"Attract: the bot plays {AttractRun.Scene} by day");
        return new AttractDriver(loop, viewer, new RiverCampBot(new BotHands(hands), seed, night: false));
    }

    /// <summary>
    /// One window frame: the viewer's devices are looked at first (anything there ends the run, and the
    /// frame is not played); otherwise the bot decides and the game plays the frame.
    /// </summary>
    public void Frame(float frameTime)
    {
        if (Over)
        {
            return;
        }
        _viewer.Poll();
        // The first look only takes the devices' state as the menu left it.
        if (_looked && PlayerActivity.Any(_viewer))
        {
            Loop.Log.Info("Attract: the player is back; the title menu again");
            Over = true;
            return;
        }
        _looked = true;
        Loop.MakeCurrent();
        _bot.Decide(frameTime);
        Loop.Frame(frameTime);
        if ((Loop.Game as GameState)?.Recording.LastResult is not null)
        {
            _endedFor += frameTime;
            if (_endedFor >= EndShownSeconds)
            {
                Loop.Log.Info("Attract: the bot's run is over; the title menu again");
                Over = true;
            }
        }
    }

}
