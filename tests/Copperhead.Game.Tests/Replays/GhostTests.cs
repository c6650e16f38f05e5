using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;
using Copperhead.Game.Replays;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.Game.Tests.Replays;

/// <summary>
/// The ghost of the best run: after a first win, the next run of the same level and mode shows that run as
/// a figure walking its recorded path, with the time difference at each objective; it touches nothing, so
/// the same play ends the same; turned off, or in a mode without a win, there is none.
/// </summary>
public class GhostTests : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "copperhead-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (RunRecording Recording, float Farthest, List<float> Deltas) Play(string mode, bool ghostOn = true)
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = ContentLoader.FindContentRoot(), Seed = 7, RethrowExceptions = true });
        var recording = GameState.Of(run.Loop).Recording;
        recording.Library = new DemoLibrary(_folder);
        SettingsStore.Current.SetString(GameConstants.ModeKey, mode);
        SettingsStore.Current.SetInt(RunRecording.GhostKey, ghostOn ? 1 : 0);
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("RiverCamp")));
        var bot = new HeadlessBot(run, 7, mode == "Night");
        bot.Start(Frame);
        float farthest = 0f;
        var deltas = new List<float>();
        double lastSplit = double.NaN;
        for (int i = 0; i < 125 / Frame && recording.IsRecording; i++)
        {
            bot.Frame(Frame);
            if (SceneObject.Find("/Ghost") is { } ghost)
            {
                farthest = MathF.Max(farthest, Vector3.Distance(ghost.Transform.Position, RiverCampRig.Player.Transform.Position));
            }
            if (recording.LastSplitDelta is { } d && recording.LastSplitAt != lastSplit)
            {
                lastSplit = recording.LastSplitAt;
                deltas.Add(d);
            }
        }
        return (recording, farthest, deltas);
    }

    [Fact]
    public void After_a_win_the_same_play_walks_with_its_ghost_and_meets_every_objective_with_it()
    {
        var first = Play("Day");
        Assert.Null(first.Recording.Ghost);
        var best = first.Recording.LastDemo!.Header;
        Assert.True(best.Won && best.PersonalBest);
        Assert.Equal(3, best.Splits.Count);
        Assert.True(best.Track.Count / 4 > best.Seconds * 9, $"{best.Track.Count / 4} points of path for {best.Seconds} s");

        var second = Play("Day");
        Assert.NotNull(second.Recording.Ghost);
        // The bot plays the same run again: the ghost keeps with the player, within what a runner covers
        // between two points of the path (a tenth of a second) and a frame.
        Assert.InRange(second.Farthest, 0f, 1.2f);
        Assert.Equal([0f, 0f, 0f], second.Deltas);
        // The ghost changed nothing: the run ends as the first did.
        var again = second.Recording.LastDemo!.Header;
        Assert.Equal((best.Result, best.Seconds, best.Score), (again.Result, again.Seconds, again.Score));
        Assert.False(again.PersonalBest, "as fast as the best is not faster");

        Assert.Null(Play("Night").Recording.Ghost);
        Assert.Null(Play("Day", ghostOn: false).Recording.Ghost);
        Assert.Null(SceneObject.Find("/Ghost"));
    }
}
