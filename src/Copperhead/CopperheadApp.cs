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
        try
        {
            return RunChecked(args);
        }
        catch (Exception ex)
        {
            // Whatever was missed, the player gets one clear line; the details go to the log file only.
            Console.Error.WriteLine($"Copperhead stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
            Log.EchoToConsole = false;
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            return 1;
        }
    }

    private static int RunChecked(string[] args)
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
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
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

        // The log is open before anything reads content, so every warning about it reaches the log file.
        Log.EchoToConsole = true;
        Log.OpenFile(DataFolder());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        QualitySettings.Load(Path.Combine(content, "quality.json"));
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (QualitySettings.AntiAliasing > 0)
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
        var loop = new EngineLoop();
        Rng.Seed(Environment.TickCount);
        SettingsStore.Current = new SettingsStore(SettingsStore.DefaultPath());
        var inputPath = Path.Combine(content, "input.json");
        IInputBackend devices = new RaylibInputBackend();
        if (script is not null)
        {
            devices = new ScriptedOverlayBackend(devices, script);
        }
        Copperhead.Engine.Input.Input.Current = new InputLayer(devices, InputBindings.Load(inputPath));
        loop.Physics = new PhysicsWorld();
        loop.Gui = new GuiSystem();
        loop.FrameSystems.Add(new AudioSystem(OpenAudio()));
        using var renderer = new RaylibRenderer();
        loop.Renderer = renderer;
        var texts = new TextCache();
        using var fonts = new RaylibFonts(Path.Combine(content, "fonts", "DejaVuSans.ttf"), texts);
        EngineFont.Measurer = fonts;
        var defaultFont = new EngineFont(Path.Combine(content, "fonts", "DejaVuSans.ttf"), 14);
        GuiSkin.Default.Font = defaultFont;
        var painter = new GuiPainter(fonts, renderer, texts);
        Screen.Backend = new RaylibScreenBackend();
        Screen.Resolutions = RaylibScreenBackend.SupportedResolutions();
        Application.LinkOpener = UrlOpener.Open;
        ReportScreen();

        if (!LoadFirstScene(loop, options, content))
        {
            return 1;
        }

        var report = options.ReportPath is not null ? new AppReport() : null;
        try
        {
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                ReportScreen();
                Raylib.BeginDrawing();
                loop.Frame(options.FixedFrames ? AppOptions.ScriptedFrameTime : Raylib.GetFrameTime());
                painter.Paint(GuiSystem.Current!.Commands);
                report?.Observe();
                frame++;
                if (options.Frames > 0 && frame >= options.Frames)
                {
                    bool saved = options.ScreenshotPath is null || SaveScreenshot(options.ScreenshotPath);
                    Raylib.EndDrawing();
                    if (!saved)
                    {
                        loop.Quit();
                        return 1;
                    }
                    break;
                }
                Raylib.EndDrawing();
            }
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the player's settings are still saved and the reason is in the log file.
            Console.Error.WriteLine($"Copperhead stopped on an unexpected error: {ex.GetType().Name}: {ex.Message}");
            Log.EchoToConsole = false;
            Log.Error($"Copperhead stopped on an unexpected error: {ex}");
            Log.EchoToConsole = true;
            loop.Quit();
            return 1;
        }
        bool reported = report is null || report.TryWrite(options.ReportPath!);
        loop.Quit();
        return reported ? 0 : 1;
    }

    private static bool LoadFirstScene(EngineLoop loop, AppOptions options, string content)
    {
        List<SceneEntry> entries;
        if (options.TestScene)
        {
            entries = [new SceneEntry("Test", new CodeSceneSource(TestScene.Build))];
        }
        else
        {
            try
            {
                ContentLoader.RegisterAll(content);
                UseContentSkin();
                entries = ContentLoader.LoadBuildList(content);
            }
            catch (SceneLoadException ex)
            {
                Console.Error.WriteLine($"Copperhead could not load its content: {ex.Message}");
                return false;
            }
        }
        loop.Scenes.SetBuildList(entries);
        if (!loop.Scenes.LoadSceneNow(0))
        {
            Console.Error.WriteLine($"Copperhead could not load the first scene ({entries[0].Name}); see the log above.");
            return false;
        }
        return true;
    }

    // The content's default skin (content/skins/default.json) is the look of every GUI that sets none;
    // it keeps the app's font when it names none itself.
    private static void UseContentSkin()
    {
        if (Resources.Load<GuiSkin>("skin:default") is { } skin && !ReferenceEquals(skin, GuiSkin.Default))
        {
            skin.Font ??= GuiSkin.Default.Font;
            GuiSkin.Default = skin;
        }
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

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Raylib.ExportImage(image, path))
            {
                return true;
            }
            Console.Error.WriteLine($"Copperhead could not save the screenshot to {path}: the image could not be written there");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Copperhead could not save the screenshot to {path}: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return false;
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
