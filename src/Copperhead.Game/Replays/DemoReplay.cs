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
    // How the viewer's own machine shows and sounds the game (window, frame rate, volumes, quality) is theirs
    // to keep: the run played the same whatever those were.
    private static bool IsViewersOwn(string key) =>
        key == PlayerOptions.ResolutionKey || key == PlayerOptions.FullScreenSetting.Key || key == PlayerOptions.VSyncSetting.Key
        || key == PlayerOptions.FrameCapSetting.Key || key == PlayerOptions.FrameTimeCounterSetting.Key
        || key.StartsWith("options.volume.", StringComparison.Ordinal) || key == GameConstants.QualityKey;

    /// <summary>
    /// Loads the demo's run into <paramref name="engine"/>; false with the reason when it cannot be
    /// replayed here (other content, a scene the build list lacks).
    /// </summary>
    public static bool TryStart(EngineLoop engine, Demo demo, out string? problem)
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
        foreach (var s in header.Settings)
        {
            if (IsViewersOwn(s.Key))
            {
                continue;
            }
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
