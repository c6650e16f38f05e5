using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// The part of the start that needs no window, made on a worker while the main thread opens the window
/// (which takes it a good part of the start): the sound device, the input devices and the engine with
/// its content, every file read and checked as ever. A content fault is kept with its message for the
/// main thread to report, as it did when the engine was made after the window. The window's own backends
/// (presenter, fonts, the display's resolutions) join the engine once the window is open.
/// </summary>
internal sealed class EngineStart
{
    private EngineStart(RaylibInputBackend raylibInput, IInputBackend devices, IAudioBackend audio)
    {
        RaylibInput = raylibInput;
        Devices = devices;
        Audio = audio;
    }

    /// <summary>The keyboard, mouse and gamepad, which the app disposes at its end.</summary>
    public RaylibInputBackend RaylibInput { get; }

    /// <summary>What the engine reads input from: the devices, as the tooling hands them on (under its input script, say).</summary>
    public IInputBackend Devices { get; }

    /// <summary>The replay's frames, which the engine reads instead of the devices when a demo plays; else null.</summary>
    public DemoPlaybackBackend? Playback { get; private set; }

    /// <summary>The keyboard and mouse the bot works, which the engine reads instead of the devices when it plays; else null.</summary>
    public ScriptedInputBackend? BotInput { get; private set; }

    /// <summary>The sound device, or the silent backend when there is none.</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The engine with its content, or null when the content could not be loaded.</summary>
    public EngineLoop? Loop { get; private set; }

    /// <summary>The build index of the first scene read and checked on the worker, or -1.</summary>
    public int PreparedScene { get; private set; } = -1;

    /// <summary>What reading and checking <see cref="PreparedScene"/> gave, for the scene manager to build.</summary>
    public object? PreparedPlan { get; private set; }

    /// <summary>Why the content could not be loaded, or null.</summary>
    public string? ContentProblem { get; private set; }

    /// <summary>Starts making the engine on a worker, once <paramref name="logOpen"/> has opened the log file that its warnings go to.</summary>
    public static Task<EngineStart> Begin(AppOptions options, IAppTooling tooling, string content, Demo? demo, string cacheFolder, Task logOpen) =>
        Task.Run(() =>
        {
            logOpen.GetAwaiter().GetResult();
            return Make(options, tooling, content, demo, cacheFolder);
        });

    /// <summary>
    /// What every engine of the app is made from: the game, the content, the sound device and the given input;
    /// a replay's settings stay in memory, so it never changes the player's best score or choices.
    /// </summary>
    public static EngineSetup Setup(AppOptions options, string content, IInputBackend input, IAudioBackend audio, bool replay) => GameSetup.Create() with
    {
        Platform = new EnginePlatform { Input = input, Audio = audio, Screen = new RaylibScreenBackend(), LinkOpener = UrlOpener.Open },
        SettingsPath = replay ? null : SettingsStore.DefaultPath(),
        Seed = options.Seed ?? Environment.TickCount,
        ContentRoot = Directory.Exists(content) ? content : null,
        LogAlongWith = LogRecord.OutsideEngines,
    };

    /// <summary>Waits for a start that the window will not use (it did not open) and lets its devices go.</summary>
    public static void Abandon(Task<EngineStart> pending)
    {
        try
        {
            pending.Wait();
        }
        catch (AggregateException)
        {
            // Its own fault is of no matter once the window has failed; that failure is the one reported.
            return;
        }
        pending.Result.Release();
    }

    /// <summary>Waits until the worker is done, whatever became of it (its owner has its result, or its fault).</summary>
    public static void WaitOut(Task<EngineStart> pending)
    {
        try
        {
            pending.Wait();
        }
        catch (AggregateException)
        {
            // Already reported through the one who took the result.
        }
    }

    /// <summary>Lets the devices go.</summary>
    public void Release()
    {
        RaylibInput.Dispose();
        (Audio as RaylibAudioBackend)?.Dispose();
    }

    private static EngineStart Make(AppOptions options, IAppTooling tooling, string content, Demo? demo, string cacheFolder)
    {
        // The content's hash is read meanwhile: it decides how much of the content is checked now.
        bool exists = Directory.Exists(content);
        var hashing = exists ? Task.Run(() => ContentCheck.For(content, cacheFolder)) : Task.FromResult<ContentCheck?>(null);
        var raylibInput = new RaylibInputBackend();
        var devices = tooling.Input(raylibInput);
        var start = new EngineStart(raylibInput, devices, OpenAudio());
        IInputBackend input = devices;
        if (demo is not null)
        {
            input = start.Playback = new DemoPlaybackBackend(demo);
        }
        else if (options.Bot)
        {
            input = start.BotInput = new ScriptedInputBackend();
        }
        try
        {
            // Content unchanged since it last passed the full check has its templates read as they are used.
            var check = hashing.GetAwaiter().GetResult();
            bool passed = check?.PassedBefore() == true;
            var setup = Setup(options, content, input, start.Audio, replay: demo is not null) with { CheckTemplatesAtLoad = !passed };
            start.Loop = EngineHost.Create(setup);
            if (!passed)
            {
                check?.RememberPassed();
            }
            if (demo is null)
            {
                start.PrepareFirstScene(options, tooling);
            }
        }
        catch (SceneLoadException ex)
        {
            start.ContentProblem = ex.Message;
        }
        catch
        {
            start.Release();
            throw;
        }
        return start;
    }

    // The first scene's file (and the templates it names) read and checked here too, so that the main
    // thread only builds it. A fault is left for the main thread's own load, which reports it as ever.
    private void PrepareFirstScene(AppOptions options, IAppTooling tooling)
    {
        var scenes = Loop!.Scenes;
        int first = options.SceneName is null ? 0 : scenes.GetBuildIndex(options.SceneName);
        if (tooling.FirstScene is not null || first < 0 || first >= scenes.BuildCount)
        {
            return;
        }
        try
        {
            PreparedPlan = scenes.BuildList[first].Source.Prepare();
            PreparedScene = first;
        }
        catch (SceneLoadException)
        {
            PreparedPlan = null;
        }
    }

    private static IAudioBackend OpenAudio()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            return new RaylibAudioBackend();
        }
        Log.Warning("No sound device: the game runs without sound");
        return new SilentAudioBackend();
    }
}
