using Copperhead.Engine;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game.Replays;

namespace Copperhead.Game.Tests.Replays;

/// <summary>
/// A replay reads the settings its run read (the look speed, say), but sounds and shows as the viewer's
/// machine does: their volume, not the one the run was played with, nor the default.
/// </summary>
public class ReplaySettingsTests
{
    [Fact]
    public void A_replay_takes_the_runs_settings_and_the_viewers_own_sound()
    {
        var viewer = new SettingsStore(null);
        viewer.SetInt("options.volume.music", 10);
        viewer.SetFloat(InputLayer.MouseSensitivityKey, 3f);
        var viewersOwn = DemoReplay.ViewersOwn(viewer);
        Assert.Equal(["options.volume.music"], viewersOwn.Select(s => s.Key));

        var backend = new DemoPlaybackBackend([], 0);
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = ContentLoader.FindContentRoot(),
            RethrowExceptions = true,
            Platform = EnginePlatform.Headless with { Input = backend },
        });
        var header = new DemoHeader
        {
            ContentHash = run.Loop.Content.Hash, Scene = "RiverCamp", Level = 1, Mode = "Day", ScreenWidth = 640, ScreenHeight = 360,
            Settings = [DemoSetting.Of(InputLayer.MouseSensitivityKey, 1.7f), DemoSetting.Of("options.volume.music", 90)],
        };
        Assert.True(DemoReplay.TryStart(run.Loop, new Demo(header, [], 0), out string? problem, viewersOwn), problem);
        Assert.Equal(1.7f, SettingsStore.Current.GetFloat(InputLayer.MouseSensitivityKey));
        Assert.Equal(10, SettingsStore.Current.GetInt("options.volume.music"));
    }
}
