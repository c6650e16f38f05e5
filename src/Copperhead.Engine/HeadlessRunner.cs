using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine;

/// <summary>
/// The engine without a window: tests and benchmarks build a scene, then step frames with chosen real
/// frame times and look at the state. Input comes from a scripted backend; settings stay in memory
/// unless a path is given. Every runner is a fresh engine built by <see cref="EngineHost"/>: nothing
/// carries over from one before it.
/// </summary>
public sealed class HeadlessRunner
{
    /// <summary>Creates a fresh engine with an empty active scene and makes it current.</summary>
    public HeadlessRunner(bool rethrowExceptions = true, string? settingsPath = null)
        : this(new EngineSetup { RethrowExceptions = rethrowExceptions, SettingsPath = settingsPath })
    {
    }

    /// <summary>
    /// Creates a fresh engine from <paramref name="setup"/> (content folder, game assemblies, settings) and
    /// makes it current; its input is scripted unless the setup's platform gives a backend.
    /// </summary>
    public HeadlessRunner(EngineSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        InputBackend = new ScriptedInputBackend();
        var platform = setup.Platform ?? EnginePlatform.Headless;
        Loop = EngineHost.Create(setup with { Platform = platform with { Input = platform.Input ?? InputBackend } });
    }
    /// <summary>The engine's frame loop.</summary>
    public EngineLoop Loop { get; }

    /// <summary>The scripted keys, mouse and virtual controls fed to the input layer.</summary>
    public ScriptedInputBackend InputBackend { get; }

    /// <summary>The build list and loaded scenes.</summary>
    public SceneManager Scenes => Loop.Scenes;

    /// <summary>Runs one frame with <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds = 1f / 60f) => Loop.Frame(realSeconds);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="realSeconds"/> each.</summary>
    public void Step(int frames, float realSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Frame(realSeconds);
        }
    }

    /// <summary>Runs frames of <paramref name="realSeconds"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void Advance(float seconds, float realSeconds = 1f / 60f)
    {
        int frames = (int)System.Math.Ceiling(seconds / realSeconds - 1e-4);
        Step(frames, realSeconds);
    }

    /// <summary>Runs the quit hooks and saves the settings store.</summary>
    public void Quit() => Loop.Quit();
}
