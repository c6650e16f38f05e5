using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Game;
using Copperhead.Game.Replays;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.Game.Tests.Replays;

/// <summary>
/// A run is kept where the demo folder was when it began: the app's quality probe plays River Camp's first
/// frames before the folder is set, and that run is nobody's to list; a run begun with the folder set is kept.
/// </summary>
public class RunKeepingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("copperhead-keeping").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_run_is_kept_only_where_the_folder_was_when_it_began(bool folderAtStart, int kept)
    {
        // The level's run begins with no folder, which comes while it plays, as after the probe's frames.
        var run = RiverCampRig.Load();
        GameState.Of(run.Loop).Recording.Library = new DemoLibrary(_folder);
        if (folderAtStart)
        {
            // The level again: this run begins with the folder set.
            Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex(RiverCampRig.SceneName)));
        }
        run.Step(30, 1f / 30f);
        run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Menu"));
        Assert.Equal(RunRecording.Left, GameState.Of(run.Loop).Recording.LastDemo?.Header.Result);
        Assert.Equal(kept, Directory.GetFiles(_folder, "*.demo").Length);
    }
}
