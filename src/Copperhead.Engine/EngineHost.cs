using Copperhead.Engine.Animation;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;

namespace Copperhead.Engine;

/// <summary>
/// Builds every engine the same way, whether for the window, the headless runner, a test or a benchmark:
/// a fresh engine, made current, with every one of its services (the only place they are made), wired to
/// the platform's backends (silent ones where the platform has none), given the game's state, and, when a
/// content folder is given, loaded with its quality presets, input bindings, layers, assets, skins,
/// templates and build list.
/// </summary>
public static class EngineHost
{
    /// <summary>The file of input bindings in a content folder.</summary>
    public const string InputFile = "input.json";

    /// <summary>The file of quality presets in a content folder.</summary>
    public const string QualityFile = "quality.json";

    /// <summary>
    /// A fresh engine built from <paramref name="setup"/>. Content that cannot be loaded throws
    /// <see cref="SceneLoadException"/> naming the file; the engine is then not usable.
    /// </summary>
    public static EngineLoop Create(EngineSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var platform = setup.Platform ?? EnginePlatform.Headless;
        var engine = new EngineLoop { RethrowExceptions = setup.RethrowExceptions };
        engine.LogRecord.WriteAlongWith(setup.LogAlongWith);
        engine.Random.Seed(setup.Seed);
        engine.LinkOpener = platform.LinkOpener;
        engine.Presenter = platform.Presenter;
        var settings = new SettingsStore(setup.SettingsPath, SettingsStore.DefaultWriteDelay, engine.Log);
        foreach (var (key, rule) in setup.SettingsRules)
        {
            settings.SetKeyRule(key, rule);
        }
        engine.Settings = settings;
        AddState(engine, setup, platform);
        engine.Gui = new GuiSystem(engine, new UiSystem(engine));
        AddFrameSystems(engine, platform);
        engine.Physics = new PhysicsWorld(engine.Log);
        var builtIn = setup.Bindings ?? InputBindings.Defaults();
        var bindings = setup.ContentRoot is { } root && File.Exists(Path.Combine(root, InputFile))
            ? InputBindingsFile.Load(Path.Combine(root, InputFile), builtIn, engine.Log)
            : builtIn;
        engine.Input = new InputLayer(platform.Input ?? new ScriptedInputBackend(), bindings);
        engine.Game = setup.Game?.Invoke(engine);
        if (setup.ContentRoot is not null)
        {
            LoadContent(engine, setup.ContentRoot, setup.CheckTemplatesAtLoad);
        }
        return engine;
    }

    // The engine's state: screen, quality, render settings, GUI look, component lists, content and volumes.
    private static void AddState(EngineLoop engine, EngineSetup setup, EnginePlatform platform)
    {
        engine._banners = new Banners();
        engine._screen = new ScreenState { Backend = platform.Screen };
        if (platform.Resolutions is { } resolutions)
        {
            engine.Screen.Resolutions = resolutions;
        }
        engine._quality = new QualityState();
        engine._renderSettings = new RenderState();
        engine._rendererChanges = new RendererChanges();
        engine._cameras = new ComponentRegistry<Camera>();
        engine._lights = new ComponentRegistry<Light>();
        engine._meshRenderers = new ComponentRegistry<MeshRenderer>();
        engine._guiState = new GuiState { Measurer = platform.Fonts };
        engine._canvases = new ComponentRegistry<Canvas>();
        engine._texts3D = new ComponentRegistry<Text3D>();
        var catalog = new ComponentCatalog();
        foreach (var type in setup.GameTypes)
        {
            catalog.AddAssemblyOf(type);
        }
        engine._catalog = catalog;
        engine._templates = new TemplateCatalog();
        engine._content = new ContentInfo();
        engine._audioMix = new AudioMix();
        engine._audioSources = new ComponentRegistry<AudioSource>();
        engine._audioListeners = new ComponentRegistry<AudioListener>();
    }

    // The systems that run after the frame hooks, in this order: sound, animation, navigation, then the
    // work other threads handed over.
    private static void AddFrameSystems(EngineLoop engine, EnginePlatform platform)
    {
        var audio = new AudioSystem(engine, platform.Audio ?? new SilentAudioBackend());
        engine._audio = audio;
        var animation = new AnimationSystem(engine.Clock);
        engine._animation = animation;
        var navigation = new NavigationSystem(engine.Clock);
        engine._navigation = navigation;
        var queue = new MainThreadQueue(engine);
        engine._mainThread = queue;
        engine.FrameSystems.Add(audio);
        engine.FrameSystems.Add(animation);
        engine.FrameSystems.Add(navigation);
        engine.FrameSystems.Add(queue);
    }

    /// <summary>
    /// Wires the backends that <paramref name="platform"/> has (left out ones are kept) to an engine made
    /// before they existed: a window's presenter, its fonts and its display's resolutions can be made only
    /// once the window is open, while the engine and its content may be made meanwhile.
    /// </summary>
    public static void Attach(EngineLoop engine, EnginePlatform platform)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(platform);
        if (platform.Presenter is not null)
        {
            engine.Presenter = platform.Presenter;
        }
        if (platform.LinkOpener is not null)
        {
            engine.LinkOpener = platform.LinkOpener;
        }
        if (platform.Fonts is not null)
        {
            engine.GuiState.Measurer = platform.Fonts;
        }
        if (platform.Screen is not null)
        {
            engine.Screen.Backend = platform.Screen;
        }
        if (platform.Resolutions is { } resolutions)
        {
            engine.Screen.Resolutions = resolutions;
        }
    }

    private static void LoadContent(EngineLoop engine, string root, bool checkTemplates)
    {
        engine.Content.Root = root;
        string quality = Path.Combine(root, QualityFile);
        if (File.Exists(quality))
        {
            Serialization.QualityFile.Load(engine.Quality, quality, engine.Log);
        }
        ContentLoader.RegisterAll(engine, root, checkTemplates);
        UseContentSkin(engine);
        if (File.Exists(Path.Combine(root, "scenes", "build.json")))
        {
            engine.Scenes.SetBuildList(ContentLoader.LoadBuildList(engine, root));
        }
    }

    // The content's default skin (content/skins/default.json) is the look of every GUI that sets none;
    // it keeps the platform's font when it names none itself.
    private static void UseContentSkin(EngineLoop engine)
    {
        var gui = engine.GuiState;
        if (engine.Resources.Load<GuiSkin>("skin:default") is { } skin && !ReferenceEquals(skin, gui.DefaultSkin))
        {
            skin.Font ??= gui.DefaultSkin.Font;
            gui.DefaultSkin = skin;
        }
    }
}
