using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

/// <summary>
/// What the player earns and chooses reaches the settings file while the game runs, with no save asked for
/// and no quit, so a killed game keeps it; and two copies sharing the file keep the higher best score.
/// </summary>
public sealed class SettingsPersistenceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("copperhead-persist").FullName;

    private string SettingsPath => Path.Combine(_folder, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (HeadlessRunner Run, ScoreManager Score) Level()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { RethrowExceptions = true, SettingsPath = SettingsPath });
        var score = new SceneObject("Score").AddComponent<ScoreManager>();
        return (run, score);
    }

    // What another program reading the file now would find.
    private SettingsStore OnDisk() => new(SettingsPath, writeDelay: null);

    // Frames go on at the given rate while the writer works in real time; bounded for a loaded machine.
    private static void StepUntil(HeadlessRunner run, float frameTime, Func<bool> done, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{what} within 20 s");
            run.Step(frameTime);
            Thread.Sleep(2);
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_best_score_and_a_day_or_night_choice_reach_the_file_while_the_game_runs(float frameTime)
    {
        var (run, score) = Level();
        var menu = new SceneObject("Menu").AddComponent<ModeSelection>();
        run.Step(frameTime);

        score.AddScore(1);
        score.AddScore(11);
        menu.SelcetMode("Night");
        StepUntil(run, frameTime, () => OnDisk() is var f && f.GetFloat("maxscore") == 12f && f.GetString("_ModeSelectionKey") == "Night",
            "the best score and the mode should be written");

        // The run's score is this run's alone: a game killed now must not start the next run from it.
        Assert.False(OnDisk().HasKey("_CurrentScore"));
        Assert.Equal(12f, score.currentScore);
    }

    public static TheoryData<bool> WhoQuitsLast => new() { true, false };

    [Theory]
    [MemberData(nameof(WhoQuitsLast))]
    public void Two_copies_on_one_config_folder_keep_the_higher_best_score_whichever_quits_last(bool higherQuitsLast)
    {
        var (high, highScore) = Level();
        var (low, lowScore) = Level();
        high.Loop.MakeCurrent();
        highScore.AddScore(30);
        high.Step(1f / 60f);
        low.Loop.MakeCurrent();
        lowScore.AddScore(10);
        low.Step(1f / 60f);

        var (first, last) = higherQuitsLast ? (low, high) : (high, low);
        first.Quit();
        last.Quit();

        Assert.Equal(30f, OnDisk().GetFloat("maxscore"));
        // A new start of either copy shows the higher best.
        var (again, againScore) = Level();
        again.Step(1f / 60f);
        Assert.Equal(30f, againScore.MaxScore);
    }
}
