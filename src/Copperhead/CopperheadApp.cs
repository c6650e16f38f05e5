using Copperhead.App.Testing;
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game;
using Copperhead.Game.Bot;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;
using Raylib_cs;
using EngineFont = Copperhead.Engine.Gui.Font;

namespace Copperhead.App;

/// <summary>
/// The desktop game: opens the window, installs the engine's systems over raylib, loads scene 0 of the build
/// list and runs the frame loop on real time until the window closes or the game quits; then the quit hooks
/// run and the settings are saved.
/// </summary>
internal static class CopperheadApp
{
    // The run's crash reports, from the moment the log file is open.
    private static CrashReporter? _crashes;

    public static int Run(string[] args)
    {
        try
        {
            return RunChecked(args);
        }
        catch (Exception ex)
        {
            // Whatever was missed, the player gets one clear line; the details go to the log file and the crash report.
            Console.Error.WriteLine($"Copperhead stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
            Log.EchoToConsole = false;
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            Log.EchoToConsole = true;
            _crashes?.Report("the game stopped on it", ex);
            return 1;
        }
    }

    private static int RunChecked(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bench-render")
        {
            return RenderBench.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 5.0);
        }
        if (args.Length > 0 && args[0] == "--check-batches")
        {
            return BatchCheck.Run();
        }
        if (!AppOptions.TryParse(args, out var options, out string? problem))
        {
            Console.Error.WriteLine($"Copperhead: {problem}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(AppOptions.HelpText());
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Copperhead {AppVersion.Text}");
            return 0;
        }
        InputScript? script = null;
        if (options.InputScriptPath is not null && !InputScript.TryLoad(options.InputScriptPath, out script, out problem))
        {
            Console.Error.WriteLine($"Copperhead: {problem}");
            return 2;
        }
        if (options.ScreenshotPath is not null && ScreenshotProblem(options.ScreenshotPath) is { } unwritable)
        {
            Console.Error.WriteLine($"Copperhead: {unwritable}");
            return 2;
        }
        string content = options.ContentRoot ?? ContentLoader.FindContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content");
        bool named = options.ContentRoot is not null;
        if ((named || !options.TestScene) && ContentFolderProblem(content, named) is { } noContent)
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
        Log.EchoToConsole = true;
        Log.OpenFile(DataFolder());
        Log.Info($"Copperhead {AppVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        string? untold = StartCrashReports();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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
        _crashes!.Gpu = GlNative.RendererName();
        WindowIcon.Set();
        if (options.LiveReport && options.InputScriptPath is null)
        {
            // A run driven from outside in real time (not by a script of frames) plays its fixed frames no
            // faster than real time, as a player would meet them: otherwise a fast machine plays seconds of
            // game between two inputs sent a moment apart.
            Raylib.SetTargetFPS(AppOptions.LiveFramesPerSecond);
        }
        try
        {
            return RunWindow(options, content, script, demo, untold);
        }
        finally
        {
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
        }
    }

    private static int RunWindow(AppOptions options, string content, InputScript? script, Demo? demo, string? untold)
    {
        using var raylibInput = new RaylibInputBackend();
        IInputBackend devices = raylibInput;
        var botInput = options.Bot ? new ScriptedInputBackend() : null;
        if (botInput is not null)
        {
            devices = botInput;
        }
        else if (script is not null)
        {
            devices = new ScriptedOverlayBackend(devices, script, () => EngineLoop.Current?.Scenes.ActiveScene.Name);
        }
        using var renderer = new RaylibRenderer();
        var texts = new TextCache();
        string fontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        using var fonts = new RaylibFonts(fontPath, texts);
        var presenter = new WindowPresenter(renderer, new GuiPainter(fonts, renderer, texts));
        var audio = OpenAudio();
        using var sounds = audio as RaylibAudioBackend;
        var caches = new PlatformCaches(renderer, sounds);
        if (devices is ScriptedOverlayBackend scripted)
        {
            // The script's screenshots are saved beside the script.
            string folder = Path.GetDirectoryName(options.InputScriptPath!)!;
            scripted.Capture = name => presenter.CapturePath = Path.Combine(folder, name);
        }
        var platform = new EnginePlatform
        {
            Input = devices,
            Audio = audio,
            Screen = new RaylibScreenBackend(),
            Resolutions = RaylibScreenBackend.SupportedResolutions(),
            Fonts = fonts,
            LinkOpener = UrlOpener.Open,
            Presenter = presenter,
        };
        var setup = GameSetup.Create() with
        {
            Platform = platform,
            Seed = options.Seed ?? Environment.TickCount,
            ContentRoot = Directory.Exists(content) ? content : null,
        };
        // A replay keeps its settings in memory: it must not change the player's best score or choices.
        EngineLoop? Create(IInputBackend input, bool replay)
        {
            try
            {
                var made = EngineHost.Create(setup with { Platform = platform with { Input = input }, SettingsPath = replay ? null : SettingsStore.DefaultPath() });
                GuiSkin.Default.Font ??= new EngineFont(fontPath, 14);
                caches.Attach(made);
                AttachCrashReports(made, untold);
                ReportScreen();
                return made;
            }
            catch (SceneLoadException ex)
            {
                Console.Error.WriteLine($"Copperhead could not load its content: {ex.Message}");
                return null;
            }
        }
        EngineLoop? StartReplay(Demo played, DemoPlaybackBackend backend)
        {
            if (Create(backend, replay: true) is not { } made)
            {
                return null;
            }
            if (!DemoReplay.TryStart(made, played, out string? refused))
            {
                Console.Error.WriteLine($"Copperhead cannot play the demo: {refused}");
                return null;
            }
            Log.Info($"Replaying {played.Header.Scene} level {played.Header.Level} by {played.Header.Mode}: {played.Header.Result} in {played.Header.Seconds:F2} s, score {played.Header.Score}");
            return made;
        }
        ReplayDriver? Replay(Demo played)
        {
            if (Raylib.GetScreenWidth() != played.Header.ScreenWidth || Raylib.GetScreenHeight() != played.Header.ScreenHeight)
            {
                // A replay's GUI is laid out as the run's was, so its clicks land on the same buttons.
                Raylib.SetWindowSize(played.Header.ScreenWidth, played.Header.ScreenHeight);
                ReportScreen();
            }
            var backend = new DemoPlaybackBackend(played);
            return StartReplay(played, backend) is { } started ? new ReplayDriver(played, backend, started, b => StartReplay(played, b)) : null;
        }

        // The game again after a replay, on the menu.
        EngineLoop? Play()
        {
            if (Create(devices, replay: false) is not { } made)
            {
                return null;
            }
            made.State<RunRecording>().Library = new DemoLibrary(DemoLibrary.DefaultFolder());
            made.Scenes.LoadSceneNow(0);
            return made;
        }

        EngineLoop loop;
        ReplayDriver? driver = null;
        RiverCampBot? bot = null;
        if (demo is not null)
        {
            driver = Replay(demo);
            if (driver is null)
            {
                return 2;
            }
            loop = driver.Loop;
        }
        else
        {
            if (Create(devices, replay: false) is not { } made)
            {
                return 1;
            }
            loop = made;
            var recording = loop.State<RunRecording>();
            recording.Library = new DemoLibrary(DemoLibrary.DefaultFolder());
            if (botInput is not null)
            {
                recording.Bot = true;
                bool night = SettingsStore.Current.GetString(GameConstants.ModeKey, DayNight.Day) == DayNight.Night;
                bot = new RiverCampBot(new BotHands(botInput), options.Seed ?? 7, night);
            }
            if (!LoadFirstScene(loop, options))
            {
                return 1;
            }
        }

        var report = options.ReportPath is not null ? new AppReport() : null;
        var soak = options.SoakLoads > 0 ? new SceneSoak(loop, caches, options.SoakLoads) : null;
        if (report is not null)
        {
            report.Soak = soak;
        }
        var times = report?.FrameTimes;
        var probe = StartQualityProbe(options);
        var probeTimes = probe is null ? null : new FrameTimes();
        if (times is not null && options.NoPassWaits)
        {
            times.WaitForPasses = false;
        }
        renderer.MeasurePasses = (times is not null && !options.NoPassWaits) || probe is not null;
        presenter.Times = times ?? probeTimes;
        try
        {
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                ReportScreen();
                bool last = (options.Frames > 0 && frame + 1 >= options.Frames) || (options.StopFile is not null && File.Exists(options.StopFile));
                if (last && options.ScreenshotPath is not null)
                {
                    presenter.CapturePath = options.ScreenshotPath;
                }
                (times ?? probeTimes)?.BeginFrame();
                if (options.Fault is { } fault && frame == fault.Frame)
                {
                    InjectFault(fault);
                }
                float frameTime = options.FixedFrames ? AppOptions.ScriptedFrameTime : Raylib.GetFrameTime();
                if (driver is not null)
                {
                    // A replay steps the run's own frame times; once it is over the game stands at its end.
                    driver.ReadKeys();
                    driver.Frame(frameTime);
                    loop = driver.Loop;
                    if (frame % 15 == 0)
                    {
                        Raylib.SetWindowTitle(driver.Title);
                    }
                }
                else
                {
                    bot?.Decide(frameTime);
                    loop.Frame(frameTime);
                }
                if (driver is null && loop.Find<RunRecording>()?.TakeReplayRequest() is { } wanted)
                {
                    // A run chosen in the list of replays: the game is left as at quitting, and the run plays.
                    if (!TryLoadDemo(wanted, content, out var chosen, out string? refused))
                    {
                        loop.State<RunRecording>().ReplayProblem = refused;
                        Log.Warning($"Replay: {refused}");
                    }
                    else
                    {
                        loop.Quit();
                        driver = Replay(chosen!);
                        loop = driver?.Loop ?? Play() ?? throw new InvalidOperationException("the game could not be started again after a failed replay");
                    }
                }
                else if (driver is not null && !options.FixedFrames && Raylib.IsKeyPressed(KeyboardKey.Escape))
                {
                    // Escape ends the replay and goes back to the game's menu.
                    driver = null;
                    Raylib.SetWindowTitle("Copperhead");
                    loop = Play() ?? throw new InvalidOperationException("the game could not be started again after the replay");
                }
                report?.Observe();
                soak?.AfterFrame();
                if (probe is not null && ObserveQuality(probe, probeTimes!))
                {
                    probe = null;
                    renderer.MeasurePasses = false;
                    presenter.Times = null;
                }
                if (options.LiveReport)
                {
                    report!.WriteLive(options.ReportPath!);
                }
                frame++;
                if (last || soak?.Finished == true)
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the player's settings are still saved and the reason is in the log file.
            Console.Error.WriteLine($"Copperhead stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
            Log.EchoToConsole = false;
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            Log.EchoToConsole = true;
            _crashes?.Report("the game stopped on it", ex);
            loop.Quit();
            return 1;
        }
        if (presenter.CaptureProblem is { } notSaved)
        {
            Console.Error.WriteLine($"Copperhead could not save the screenshot: {notSaved}");
            loop.Quit();
            return 1;
        }
        bool reported = report is null || report.TryWrite(options.ReportPath!);
        loop.Quit();
        return reported ? 0 : 1;
    }

    /// <summary>Reads a demo and checks it was recorded on this content; false with the reason otherwise.</summary>
    private static bool TryLoadDemo(string path, string content, out Demo? demo, out string? problem)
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
    /// tells, in the log, of the report a run before this one left; returns that report's path, or null.
    /// </summary>
    private static string? StartCrashReports()
    {
        var crashes = new CrashReporter(Path.Combine(DataFolder(), "crashes"));
        _crashes = crashes;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            crashes.Report("the game stopped on it (thrown on a thread of its own)", e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"));
        string? untold = CrashReports.TakeUntold(crashes.Folder);
        if (untold is not null)
        {
            Log.Warning($"The last run met an unexpected error; its crash report is {untold}: please send it with a few words on what happened");
        }
        return untold;
    }

    /// <summary>Lets the engine's logged exceptions write the run's report, and lets the game show the version and the last report.</summary>
    private static void AttachCrashReports(EngineLoop loop, string? untold)
    {
        var crashes = _crashes!;
        crashes.Record = loop.LogRecord;
        loop.Version = AppVersion.Text;
        loop.LastCrashReport = untold;
        loop.UnexpectedException += (where, ex) => crashes.Report($"{where} failed; the game logged it and went on", ex);
    }

    /// <summary>The fault a test asked for: a behaviour that throws in every frame step from now on, the loop throwing now, or a thread of its own.</summary>
    private static void InjectFault(FaultPlan fault)
    {
        switch (fault.Kind)
        {
            case FaultKind.Loop:
                throw new InvalidOperationException(FaultyBehaviour.Message);
            case FaultKind.Thread:
                var thread = new Thread(() => throw new InvalidOperationException(FaultyBehaviour.Message)) { IsBackground = true };
                thread.Start();
                thread.Join();
                break;
            default:
                new SceneObject("Fault").AddComponent<FaultyBehaviour>();
                break;
        }
    }

    /// <summary>
    /// The quality preset to start at: the one chosen at an earlier start, or, at the first start of a
    /// real session, a measurement that chooses it. Runs for tests and tools (fixed frames, a frame count)
    /// keep the shipped preset: they neither read nor make a choice.
    /// </summary>
    private static QualityProbe? StartQualityProbe(AppOptions options)
    {
        if (options.FixedFrames || options.Frames > 0)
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

    /// <summary>Feeds the last frame to the probe; true once the preset is chosen (and kept for later starts).</summary>
    private static bool ObserveQuality(QualityProbe probe, FrameTimes frame)
    {
        double work = (frame.SimulationSeconds + frame.RenderSeconds + frame.ShadowSeconds) * 1000.0;
        frame.Reset();
        if (probe.Observe(work))
        {
            QualitySettings.SetQualityLevel(probe.Level, applyExpensiveChanges: false);
        }
        if (!probe.Done)
        {
            return false;
        }
        SettingsStore.Current.SetInt(QualityProbe.SettingsKey, probe.Level);
        Log.Info($"Quality: \"{QualitySettings.Current.Name}\", chosen from the first frames ({probe.LastMeanMilliseconds:F1} ms of work a frame)");
        return true;
    }

    private static bool LoadFirstScene(EngineLoop loop, AppOptions options)
    {
        if (!options.TestScene && loop.Scenes.BuildCount == 0)
        {
            Console.Error.WriteLine("Copperhead could not load its content: scenes/build.json is missing, so there is no scene to start with.");
            return false;
        }
        if (options.TestScene)
        {
            loop.Scenes.SetBuildList([new SceneEntry("Test", new CodeSceneSource(TestScene.Build))]);
        }
        int first = 0;
        // The bot plays River Camp unless another level is named.
        string? name = options.SceneName ?? (options.Bot ? "RiverCamp" : null);
        if (name is not null && !options.TestScene)
        {
            first = loop.Scenes.GetBuildIndex(name);
            if (first < 0)
            {
                Console.Error.WriteLine($"Copperhead has no scene named \"{name}\" in scenes/build.json.");
                return false;
            }
        }
        if (!loop.Scenes.LoadSceneNow(first))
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

    // The size of what is drawn into, which the 3D view fills and the GUI is laid out for. In full screen
    // raylib's screen size stays the size asked for, while a display that cannot show it gives a drawable
    // of its own size (and the pointer moves over that).
    private static void ReportScreen()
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
