using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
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
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bench-render")
        {
            return RenderBench.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 5.0);
        }
        if (!AppOptions.TryParse(args, out var options, out string? problem))
        {
            Console.Error.WriteLine($"Copperhead: {problem}");
            return 2;
        }
        InputScript? script = null;
        if (options.InputScriptPath is not null && !InputScript.TryLoad(options.InputScriptPath, out script, out problem))
        {
            Console.Error.WriteLine($"Copperhead: {problem}");
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Copperhead needs a display to open its window, and none was found (DISPLAY is not set). Start it from a desktop session, or under xvfb-run for tests.");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string content = options.ContentRoot ?? ContentLoader.FindContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content");
        // The window's anti-aliasing must be chosen before it opens, so the presets are read first.
        var quality = new QualityState();
        string qualityPath = Path.Combine(content, EngineHost.QualityFile);
        if (File.Exists(qualityPath))
        {
            quality.Load(qualityPath);
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (quality.AntiAliasing > 0)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (options.ScreenshotPath is not null)
        {
            flags &= ~ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Copperhead");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Copperhead could not open its window: the display refused an OpenGL 3.3 window.");
            return 1;
        }
        // Escape belongs to the game (menus), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return RunWindow(options, content, script);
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

    private static int RunWindow(AppOptions options, string content, InputScript? script)
    {
        Log.EchoToConsole = true;
        Log.OpenFile(DataFolder());
        IInputBackend devices = new RaylibInputBackend();
        if (script is not null)
        {
            devices = new ScriptedOverlayBackend(devices, script);
        }
        using var renderer = new RaylibRenderer();
        var texts = new TextCache();
        string fontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        using var fonts = new RaylibFonts(fontPath, texts);
        var presenter = new WindowPresenter(renderer, new GuiPainter(fonts, renderer, texts));
        var audio = OpenAudio();
        using var sounds = audio as RaylibAudioBackend;
        var caches = new PlatformCaches(renderer, sounds);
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
        var setup = new EngineSetup
        {
            Platform = platform,
            GameTypes = [typeof(Copperhead.Game.Player.FPScontroller)],
            SettingsPath = SettingsStore.DefaultPath(),
            Seed = Environment.TickCount,
        };
        EngineLoop loop;
        try
        {
            loop = EngineHost.Create(setup with { ContentRoot = content });
        }
        catch (SceneLoadException ex)
        {
            Console.Error.WriteLine($"Copperhead could not load its content: {ex.Message}");
            return 1;
        }
        GuiSkin.Default.Font ??= new EngineFont(fontPath, 14);
        caches.Attach(loop);
        ReportScreen();

        if (!LoadFirstScene(loop, options))
        {
            return 1;
        }

        var report = options.ReportPath is not null ? new AppReport() : null;
        var soak = options.SoakLoads > 0 ? new SceneSoak(loop, caches, options.SoakLoads) : null;
        if (report is not null)
        {
            report.Soak = soak;
        }
        var times = report?.FrameTimes;
        renderer.MeasurePasses = times is not null;
        presenter.Times = times;
        try
        {
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                ReportScreen();
                bool last = options.Frames > 0 && frame + 1 >= options.Frames;
                if (last && options.ScreenshotPath is not null)
                {
                    presenter.CapturePath = options.ScreenshotPath;
                }
                times?.BeginFrame();
                loop.Frame(options.FixedFrames ? AppOptions.ScriptedFrameTime : Raylib.GetFrameTime());
                report?.Observe();
                soak?.AfterFrame();
                frame++;
                if (last || soak?.Finished == true)
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the player's settings are still saved and the reason is in the log.
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            loop.Quit();
            return 1;
        }
        bool reported = report is null || report.TryWrite(options.ReportPath!);
        loop.Quit();
        return reported ? 0 : 1;
    }

    private static bool LoadFirstScene(EngineLoop loop, AppOptions options)
    {
        if (options.TestScene || loop.Scenes.BuildCount == 0)
        {
            loop.Scenes.SetBuildList([new SceneEntry("Test", new CodeSceneSource(TestScene.Build))]);
        }
        if (!loop.Scenes.LoadSceneNow(0))
        {
            Console.Error.WriteLine($"Copperhead could not load the first scene ({loop.Scenes.GetBuildName(0)}); see the log above.");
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

    private static void ReportScreen()
    {
        Screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFullscreen());
    }
}
