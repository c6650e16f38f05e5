using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;

namespace Copperhead.Game.Replays;

/// <summary>
/// Sets an engine up to replay a demo: the settings, the screen's size and the clock as the run found
/// them, and its scene loaded. The engine's input backend must be a <see cref="DemoPlaybackBackend"/>
/// over the demo, stepped with the demo's frame times. Its settings store should be one in memory, so a
/// replay never changes the player's best score.
/// </summary>
public static class DemoReplay
{
    /// <summary>
    /// Whether a setting is how the viewer's own machine shows and sounds the game (window, frame rate,
    /// volumes, quality): theirs to keep, since a run plays the same whatever those were.
    /// </summary>
    public static bool IsViewersOwn(string key) =>
        key == PlayerOptions.ResolutionKey || key == PlayerOptions.FullScreenSetting.Key || key == PlayerOptions.VSyncSetting.Key
        || key == PlayerOptions.FrameCapSetting.Key || key == PlayerOptions.FrameTimeCounterSetting.Key
        || key.StartsWith("options.volume.", StringComparison.Ordinal) || key == GameConstants.QualityKey;

    /// <summary>How the viewer's machine shows and sounds the game, as <paramref name="store"/> has it.</summary>
    public static DemoSetting[] ViewersOwn(SettingsStore store) =>
        [.. RunRecording.Snapshot(store).Where(s => IsViewersOwn(s.Key))];

    /// <summary>Puts <paramref name="settings"/> into <paramref name="store"/>.</summary>
    public static void Put(SettingsStore store, IEnumerable<DemoSetting> settings)
    {
        foreach (var s in settings)
        {
            switch (s.Kind)
            {
                case DemoSettingKind.Int:
                    store.SetInt(s.Key, s.Int);
                    break;
                case DemoSettingKind.Float:
                    store.SetFloat(s.Key, s.Float);
                    break;
                default:
                    store.SetString(s.Key, s.Text ?? "");
                    break;
            }
        }
    }

    /// <summary>
    /// Loads the demo's run into <paramref name="engine"/>, with how the viewer's machine shows and sounds
    /// the game taken from <paramref name="viewersOwn"/> (<see cref="ViewersOwn"/>) where given; false with the
    /// reason when it cannot be replayed here (other content, a scene the build list lacks).
    /// </summary>
    public static bool TryStart(EngineLoop engine, Demo demo, out string? problem, IReadOnlyList<DemoSetting>? viewersOwn = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(demo);
        var header = demo.Header;
        string hash = engine.Content.Hash;
        if (header.ContentHash != hash)
        {
            problem = $"it was recorded with other content (content {header.ContentHash}, this game's is {hash}), so it would not play as it was played";
            return false;
        }
        int index = engine.Scenes.GetBuildIndex(header.Scene);
        if (index < 0)
        {
            problem = $"its scene \"{header.Scene}\" is not in this game's build list";
            return false;
        }
        engine.MakeCurrent();
        var store = SettingsStore.Current;
        Put(store, header.Settings.Where(s => !IsViewersOwn(s.Key)));
        Put(store, viewersOwn?.Where(s => IsViewersOwn(s.Key)) ?? []);
        Screen.Report(header.ScreenWidth, header.ScreenHeight, Screen.FullScreen);
        GameState.Of(engine).Recording.Replaying = demo;
        engine.Clock.Restore(header.Clock);
        if (!engine.Scenes.LoadSceneNow(index))
        {
            problem = $"its scene \"{header.Scene}\" could not be loaded (see the log)";
            return false;
        }
        problem = null;
        return true;
    }
}
