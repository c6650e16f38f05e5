using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game;
using Copperhead.Game.Player;
using Copperhead.Game.Replays;
using Raylib_cs;
using EngineFont = Copperhead.Engine.Gui.Font;

namespace Copperhead.App;

/// <summary>
/// The desktop game: opens the window, installs the engine's systems over raylib, loads scene 0 of the build
/// list and runs the frame loop on real time until the window closes or the game quits; then the quit hooks
/// run and the settings are saved. Tests and benchmarks run the same game through the tooling's executable,
/// which hands in an <see cref="IAppTooling"/>; a player's run has none.
/// </summary>
internal static class CopperheadApp
{
    /// <summary>Runs the game with <paramref name="args"/>, with the tooling given (none for a player); the process's exit code.</summary>
    public static int Run(string[] args, IAppTooling? tooling = null)
    {
        // The run's crash reports, from the moment the log file is open.
        CrashReporter? crashes = null;
        try
        {
            return RunChecked(args, tooling ?? NoTooling.Instance, ref crashes);
        }
        catch (Exception ex)
        {
            // Whatever was missed, the player gets one clear line; the details go to the log file and the crash report.
            Console.Error.WriteLine($"Copperhead stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
            Log.EchoToConsole = false;
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            Log.EchoToConsole = true;
            crashes?.Report("the game stopped on it", ex);
            return 1;
        }
    }

    private static int RunChecked(string[] args, IAppTooling tooling, ref CrashReporter? crashes)
    {
        // The game's options, then whether the tooling's go with them.
        if (!AppOptions.TryParse(args, out var options, out string? problem) || (problem = tooling.Check(options)) is not null)
        {
            Console.Error.WriteLine($"Copperhead: {problem}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(AppOptions.HelpText(tooling.Help));
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Copperhead {AppVersion.Text}");
            return 0;
        }
        if (options.ScreenshotPath is not null && ScreenshotProblem(options.ScreenshotPath) is { } unwritable)
        {
            Console.Error.WriteLine($"Copperhead: {unwritable}");
            return 2;
        }
        string content = options.ContentRoot ?? ContentLoader.FindContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content");
        bool named = options.ContentRoot is not null;
        if ((named || tooling.FirstScene is null) && ContentFolderProblem(content, named) is { } noContent)
        {
            Console.Error.WriteLine($"Copperhead: {noContent}");
            return 2;
        }

        Demo? demo = null;
        if (options.PlayDemoPath is not null && !TryLoadDemo(options.PlayDemoPath, content, out demo, out problem))
        {
            Console.Error.WriteLine($"Copperhead cannot play the demo: {problem}");
            return 2;
        }

        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        // The log is open before anything reads content, so every warning about it reaches the log file.
        new LogRecord { EchoToConsole = true }.MakeCurrentOutsideEngines();
        Log.OpenFile(DataFolder());
        Log.Info($"Copperhead {AppVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        crashes = StartCrashReports(out string? untold);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The engine and its content are made on a worker while this thread opens the window.
        var pending = EngineStart.Begin(options, tooling, content, demo, Path.Combine(DataFolder(), "cache"));
        bool handedOver = false;
        try
        {
            return OpenWindow(options, tooling, content, pending, demo, crashes, untold, ref handedOver);
        }
        finally
        {
            // The worker may still be opening the sound device: it is done before the device closes.
            if (handedOver)
            {
                EngineStart.WaitOut(pending);
            }
            else
            {
                EngineStart.Abandon(pending);
            }
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }
        }
    }

    private static int OpenWindow(AppOptions options, IAppTooling tooling, string content, Task<EngineStart> pending, Demo? demo,
        CrashReporter crashes, string? untold, ref bool handedOver)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (WindowAntiAliasing(Path.Combine(content, EngineHost.QualityFile)) > 0)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (options.ScreenshotPath is not null)
        {
            flags &= ~ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        // A replay's GUI is laid out as the run's was, so its clicks land on the same buttons.
        Raylib.InitWindow(demo?.Header.ScreenWidth ?? options.Width, demo?.Header.ScreenHeight ?? options.Height, "Copperhead");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Copperhead could not open its window: the display refused an OpenGL 3.3 window.");
            return 1;
        }
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        crashes.Gpu = GlNative.RendererName();
        WindowIcon.Set();
        if (tooling.FrameRate is > 0 and var rate)
        {
            Raylib.SetTargetFPS(rate);
        }
        handedOver = true;
        return RunWindow(options, tooling, content, pending, demo, crashes, untold);
    }

    private static int RunWindow(AppOptions options, IAppTooling tooling, string content, Task<EngineStart> pending, Demo? demo,
        CrashReporter crashes, string? untold)
    {
        using var renderer = new RaylibRenderer();
        var texts = new TextCache();
        string fontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        using var fonts = new RaylibFonts(fontPath, texts);
        var presenter = new WindowPresenter(renderer, new GuiPainter(fonts, renderer, texts));
        presenter.CardFont = fonts.For(null);
        var started = pending.GetAwaiter().GetResult();
        using var raylibInput = started.RaylibInput;
        using var sounds = started.Audio as RaylibAudioBackend;
        var caches = new PlatformCaches(renderer, sounds);
        if (started.Loop is not { } loop)
        {
            Console.Error.WriteLine($"Copperhead could not load its content: {started.ContentProblem}");
            return 1;
        }
        loop.MakeCurrent();
        EngineHost.Attach(loop, new EnginePlatform { Resolutions = RaylibScreenBackend.SupportedResolutions(), Fonts = fonts, Presenter = presenter });
        GuiSkin.Default.Font ??= new EngineFont(fontPath, 14);
        caches.Attach(loop);
        AttachCrashReports(loop, crashes, untold);
        ReportScreen();

        // Engines made later on this thread: a replay's (again from its start to go back in it) and the game's after one.
        var windowPlatform = new EnginePlatform { Resolutions = RaylibScreenBackend.SupportedResolutions(), Fonts = fonts, Presenter = presenter };
        EngineLoop? Create(IInputBackend input, bool replay)
        {
            try
            {
                // A replay keeps its settings in memory: it must not change the player's best score or choices.
                var made = EngineHost.Create(EngineStart.Setup(options, content, input, started.Audio, replay));
                EngineHost.Attach(made, windowPlatform);
                caches.Attach(made);
                AttachCrashReports(made, crashes, untold);
                ReportScreen();
                return made;
            }
            catch (SceneLoadException ex)
            {
                Console.Error.WriteLine($"Copperhead could not load its content: {ex.Message}");
                return null;
            }
        }

        var session = new WindowSession(loop, content, started.Devices, Create, options.AttractSeconds);
        if (demo is not null && started.Playback is { } playback)
        {
            if (!session.StartDemo(demo, playback))
            {
                return 2;
            }
        }
        else
        {
            if (StartQualityProbe(tooling, options) is { } probe && !QualityProbeRun.Run(loop, renderer, presenter, probe))
            {
                loop.Quit();
                return 0;
            }
            session.StartGame(started.BotInput, options.Seed ?? 7);
            if (!LoadFirstScene(loop, options, tooling, started))
            {
                return 1;
            }
        }
        tooling.EngineBuilt(new ToolingHost(session.Loop, renderer, presenter, caches));
        var display = new DisplayOptions(keepFrameRate: tooling.FrameRate is not null, keepVSync: options.ScreenshotPath is not null);
        StartDisplayOptions(options);
        try
        {
            RunFrames(options, tooling, session, presenter, display);
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the player's settings are still saved and the reason is in the log file.
            Console.Error.WriteLine($"Copperhead stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
            Log.EchoToConsole = false;
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            Log.EchoToConsole = true;
            crashes.Report("the game stopped on it", ex);
            session.Loop.Quit();
            return 1;
        }
        if (presenter.CaptureProblem is { } notSaved)
        {
            Console.Error.WriteLine($"Copperhead could not save the screenshot: {notSaved}");
            session.Loop.Quit();
            return 1;
        }
        bool written = tooling.OnExit();
        session.Loop.Quit();
        return written ? 0 : 1;
    }

    /// <summary>
    /// The frame loop: a frame of what plays, presented, until the window closes, the game quits, the last
    /// frame asked for has run (--frames, or the tooling's say) or the tooling is done.
    /// </summary>
    private static void RunFrames(AppOptions options, IAppTooling tooling, WindowSession session, WindowPresenter presenter, DisplayOptions display)
    {
        for (int frame = 0; !Raylib.WindowShouldClose() && !Application.QuitRequested; frame++)
        {
            ReportScreen();
            bool last = (options.Frames > 0 && frame + 1 >= options.Frames) || tooling.LastFrameAsked();
            if (last && options.ScreenshotPath is not null)
            {
                presenter.CapturePath = options.ScreenshotPath;
            }
            tooling.BeforeFrame(frame);
            ApplyPlayerOptions(display, presenter);
            session.Frame(tooling.FixedFrames ? AppOptions.FixedFrameTime : Raylib.GetFrameTime(), frame);
            tooling.AfterFrame(session.Loop);
            if (last || tooling.ShouldStop)
            {
                return;
            }
        }
    }

    /// <summary>The player's display options as they stand now, and the frame-time counter they may show.</summary>
    private static void ApplyPlayerOptions(DisplayOptions display, WindowPresenter presenter)
    {
        var playerOptions = PlayerOptions.Current;
        display.Apply(playerOptions);
        presenter.ShowCounter = playerOptions.FrameTimeCounter;
        presenter.Counter.Observe(Raylib.GetFrameTime());
    }

    /// <summary>Reads a demo and checks it was recorded on this content; false with the reason otherwise.</summary>
    internal static bool TryLoadDemo(string path, string content, out Demo? demo, out string? problem)
    {
        if (!DemoFile.TryLoad(path, out demo, out problem))
        {
            return false;
        }
        string hash = Directory.Exists(content) ? ContentHash.Of(content) : "none";
        if (demo!.Header.ContentHash != hash)
        {
            problem = $"the demo {path} was recorded with other content (content {demo.Header.ContentHash}, this game's is {hash}), so it would not play as it was played";
            demo = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Opens the run's crash reports (an exception on another thread that ends the app writes one too) and
    /// tells, in the log, of the report a run before this one left, whose path <paramref name="untold"/> is (or null).
    /// </summary>
    private static CrashReporter StartCrashReports(out string? untold)
    {
        var crashes = new CrashReporter(Path.Combine(DataFolder(), "crashes"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            crashes.Report("the game stopped on it (thrown on a thread of its own)", e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"));
        untold = CrashReports.TakeUntold(crashes.Folder);
        if (untold is not null)
        {
            Log.Warning($"The last run met an unexpected error; its crash report is {untold}: please send it with a few words on what happened");
        }
        return crashes;
    }

    /// <summary>Lets the engine's logged exceptions write the run's report, and lets the game show the version and the last report.</summary>
    private static void AttachCrashReports(EngineLoop loop, CrashReporter crashes, string? untold)
    {
        crashes.Record = loop.LogRecord;
        loop.Version = AppVersion.Text;
        loop.LastCrashReport = untold;
        loop.UnexpectedException += (where, ex) => crashes.Report($"{where} failed; the game logged it and went on", ex);
    }

    /// <summary>
    /// The player's options, read at start (which sets the volumes), and the window at the chosen size and
    /// full screen, unless --size chose the size for this run.
    /// </summary>
    private static void StartDisplayOptions(AppOptions options)
    {
        var chosen = PlayerOptions.Current;
        PlayerBindings.Describe(Engine.Input.Input.Current);
        if (!options.SizeGiven && (chosen.FullScreen || chosen.Resolution is not null))
        {
            OptionsWindow.ApplyScreen();
        }
    }

    /// <summary>
    /// The quality preset to start at: the one chosen at an earlier start, or, at the first start of a
    /// real session, the probe that chooses it before the first scene loads. Runs for tests and tools (fixed frames, a frame count)
    /// keep the shipped preset: they neither read nor make a choice.
    /// </summary>
    private static QualityProbe? StartQualityProbe(IAppTooling tooling, AppOptions options)
    {
        if (tooling.FixedFrames || options.Frames > 0)
        {
            return null;
        }
        int stored = SettingsStore.Current.GetInt(QualityProbe.SettingsKey, -1);
        if (stored >= 0 && stored < QualitySettings.Levels.Count)
        {
            QualitySettings.SetQualityLevel(stored, applyExpensiveChanges: false);
            return null;
        }
        var probe = new QualityProbe(QualitySettings.Levels, QualitySettings.CurrentLevel);
        return probe.Done ? null : probe;
    }

    private static bool LoadFirstScene(EngineLoop loop, AppOptions options, IAppTooling tooling, EngineStart started)
    {
        var own = tooling.FirstScene;
        if (own is not null)
        {
            loop.Scenes.SetBuildList([own]);
        }
        else if (loop.Scenes.BuildCount == 0)
        {
            Console.Error.WriteLine("Copperhead could not load its content: scenes/build.json is missing, so there is no scene to start with.");
            return false;
        }
        int first = 0;
        if (options.SceneName is not null && own is null)
        {
            first = loop.Scenes.GetBuildIndex(options.SceneName);
            if (first < 0)
            {
                Console.Error.WriteLine($"Copperhead has no scene named \"{options.SceneName}\" in scenes/build.json.");
                return false;
            }
        }
        bool loaded = started.PreparedScene == first ? loop.Scenes.LoadSceneNow(first, started.PreparedPlan) : loop.Scenes.LoadSceneNow(first);
        if (!loaded)
        {
            Console.Error.WriteLine($"Copperhead could not load the first scene ({loop.Scenes.GetBuildName(first)}); see the log above.");
            return false;
        }
        return true;
    }

    /// <summary>Where the log file goes: the user's data folder (XDG_DATA_HOME or ~/.local/share on Linux).</summary>
    private static string DataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = OperatingSystem.IsLinux()
            ? (string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg)
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "Copperhead");
    }

    // The size of what is drawn into, which the 3D view fills and the GUI is laid out for. In full screen
    // raylib's screen size stays the size asked for, while a display that cannot show it gives a drawable
    // of its own size (and the pointer moves over that).
    internal static void ReportScreen()
    {
        Screen.Report(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.IsWindowFullscreen());
    }

    /// <summary>
    /// The anti-aliasing of the starting preset, which the window needs before it opens (and so before the
    /// engine reads the presets and reports any fault in them).
    /// </summary>
    private static int WindowAntiAliasing(string qualityPath)
    {
        if (SafeFile.TryReadText(qualityPath, out string text, out _)
            && Copperhead.Engine.Serialization.QualityFile.TryParse(text, out var levels, out int current, out _))
        {
            return levels[current < 0 ? levels.Length - 1 : current].AntiAliasing;
        }
        return new QualityState().AntiAliasing;
    }

    /// <summary>Why a screenshot cannot be saved at the path, found before the run rather than after it.</summary>
    private static string? ScreenshotProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return $"the screenshot path {path} is a folder";
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"the screenshot path {path} must end in .png";
        }
        string folder = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".copperhead-write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot cannot be saved in {folder} ({ex.Message})";
        }
    }

    /// <summary>Why the content folder cannot be used: missing, not listable, or (when named by --content) empty.</summary>
    private static string? ContentFolderProblem(string content, bool named)
    {
        if (!Directory.Exists(content))
        {
            return named ? $"--content names {content}, which is not a folder" : $"the game's content folder was not found (looked for {content})";
        }
        try
        {
            if (!Directory.EnumerateFileSystemEntries(content).Any())
            {
                return $"the content folder {content} is empty";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the content folder {content} cannot be listed ({ex.Message})";
        }
        return null;
    }
}
