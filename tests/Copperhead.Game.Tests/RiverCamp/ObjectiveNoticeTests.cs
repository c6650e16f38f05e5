using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Hud;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>
/// River Camp tells the player what happens: a banner for each objective done and each block of ice
/// delivered, the current objective's line under the countdown, why a level was lost, the time a win took
/// and the best time of the level and mode.
/// </summary>
public class ObjectiveNoticeTests
{
    private const float Frame = 1f / 30f;

    private static readonly string[] Lines =
    [
        "Reach the watchtower",
        "Push three ice blocks into the melting pit",
        "Reach the jeep at the camp",
    ];

    [Theory]
    [InlineData("Day")]
    [InlineData("Night")]
    public void The_bots_win_shows_each_objectives_banner_as_it_is_done_and_the_line_follows_the_current_objective(string mode)
    {
        var run = RiverCampRig.Load(mode, 7);
        Screen.Report(640, 360, false);
        var bot = new HeadlessBot(run, 7, night: mode == "Night");
        bot.Start(Frame);
        var hud = EngineObject.FindFirstOfType<ObjectiveHud>()!;
        var level = EngineObject.FindFirstOfType<LinkedLevels>()!;
        var line = hud.objectiveLine!;
        Assert.Equal(Lines[0], line.Text);
        Assert.Contains(Lines[0], UiTexts(run));

        var banners = new List<string>();
        int done = 0;
        for (int i = 0; i < 125 / Frame && SceneObject.Find("/Flow/Dialogs/SuccessDialog") is null; i++)
        {
            bot.Frame(Frame);
            string? shown = hud.ShownBanner;
            if (shown is not null && (banners.Count == 0 || banners[^1] != shown))
            {
                // Shown the frame it happens, in the draw list the window draws.
                Assert.Contains(shown, UiTexts(run));
                banners.Add(shown);
            }
            if (level.CompletedCount > done)
            {
                done = level.CompletedCount;
                Assert.Equal(Lines[done], line.Text);
                Assert.Contains(Lines[done], UiTexts(run));
            }
        }
        Assert.NotNull(SceneObject.Find("/Flow/Dialogs/SuccessDialog"));
        Assert.Equal(["Watchtower reached", "Ice 1 of 3", "Ice 2 of 3", "Gate open", "Jeep reached"], banners);
        // The last banner stands beside the success dialog while the game is stopped, and then goes.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("Jeep reached", UiTexts(run));
        Assert.Equal("", line.Text);
        Assert.Null(hud.CurrentObjective);
        run.Step(100, Frame);
        Assert.Null(hud.ShownBanner);
        Assert.DoesNotContain("Jeep reached", UiTexts(run));
    }

    [Fact]
    public void Each_banner_plays_the_banner_sound_even_when_the_game_stands_still()
    {
        var run = Started();
        var hud = EngineObject.FindFirstOfType<ObjectiveHud>()!;
        var sound = hud.bannerSound!;
        Assert.Equal("banner", sound.Clip!.Name);
        Assert.False(sound.IsPlaying);
        Objective("ReachTower").ObjectiveCompleted();
        Assert.True(sound.IsPlaying);
        Assert.Equal("Watchtower reached", hud.ShownBanner);

        run.Step(30, Frame);
        sound.Stop();
        Objective("ReachJeep").ObjectiveCompleted();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(sound.IsPlaying);
        Assert.True(sound.IgnorePause);
    }

    [Fact]
    public void Objectives_done_out_of_order_leave_the_line_on_the_first_one_still_to_do()
    {
        var run = Started();
        var hud = EngineObject.FindFirstOfType<ObjectiveHud>()!;
        // The pit before the tower (nothing keeps a player from it): the tower is still to do.
        SceneObject.Find("/Flow/Levels/Level1/MeltPit")!.GetComponent<LevelObject>()!.ObjectiveCompleted();
        run.Step(Frame);
        Assert.Equal("Gate open", hud.ShownBanner);
        Assert.Equal(Lines[0], hud.objectiveLine!.Text);
        Objective("ReachTower").ObjectiveCompleted();
        run.Step(Frame);
        Assert.Equal(Lines[2], hud.objectiveLine!.Text);
        // Done once is told once.
        Objective("ReachTower").ObjectiveCompleted();
        Assert.Equal("Watchtower reached", hud.ShownBanner);
        Assert.Equal(Lines[2], hud.objectiveLine!.Text);
    }

    [Fact]
    public void The_failure_dialog_says_the_time_ran_out_when_the_countdown_ends_the_level()
    {
        var run = Started();
        var countdown = EngineObject.FindFirstOfType<GameTime>()!;
        countdown.levelTimeRemaining = 0.05f;
        run.Step(5, Frame);
        Assert.Equal("Time is up", DialogText("FailDialog", "Reason"));
        Assert.Contains("Time is up", UiTexts(run));
        Assert.DoesNotContain("You were bitten", UiTexts(run));
    }

    [Fact]
    public void The_failure_dialog_says_the_player_was_bitten_when_the_snakes_end_the_level()
    {
        var run = Started();
        var health = RiverCampRig.Player.GetComponent<Health>()!;
        health.DecreaseHealth(health.getHealth() + 1f);
        run.Step(2, Frame);
        Assert.True(EngineObject.FindFirstOfType<GameTime>()!.levelTimeRemaining > 100f);
        Assert.Equal("You were bitten", DialogText("FailDialog", "Reason"));
        Assert.Contains("You were bitten", UiTexts(run));
        Assert.DoesNotContain("Time is up", UiTexts(run));
    }

    [Fact]
    public void The_success_dialog_gives_the_time_taken_and_keeps_it_as_the_best_time_in_the_settings_file()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-besttime").FullName;
        string path = Path.Combine(dir, SettingsStore.FileName);
        try
        {
            // 20 s of play, with a pause behind the in-game menu that does not count.
            float first = Win(path, "Day", seconds: 20f);
            Assert.InRange(first, 20f, 20.15f);
            Assert.Equal(GameTime.Format(first), DialogText("SuccessDialog", "Time"));
            Assert.Equal(GameTime.Format(first), DialogText("SuccessDialog", "BestTime"));
            Assert.Equal("New best time", DialogText("SuccessDialog", "NewBest"));
            Assert.Contains(GameTime.Format(first), UiTexts(EngineLoop.Current!));
            // Written while the dialog stands, with no save asked for.
            OnDisk(path, "besttime_1_Day", first);

            // A slower win keeps the best; the night keeps its own.
            float slower = Win(path, "Day", seconds: 30f);
            Assert.Equal(GameTime.Format(slower), DialogText("SuccessDialog", "Time"));
            Assert.Equal(GameTime.Format(first), DialogText("SuccessDialog", "BestTime"));
            Assert.Equal("", DialogText("SuccessDialog", "NewBest"));
            OnDisk(path, "besttime_1_Day", first);
            float night = Win(path, "Night", seconds: 40f);
            Assert.Equal(GameTime.Format(night), DialogText("SuccessDialog", "BestTime"));
            OnDisk(path, "besttime_1_Night", night);
            Assert.Equal(first, new SettingsStore(path, writeDelay: null).GetFloat("besttime_1_Day"));

            // The failure dialog shows the mode's best time too.
            Load(path, "Day");
            EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(GameOverState.Fail);
            Assert.Equal(GameTime.Format(first), DialogText("FailDialog", "BestTime"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { 50f, 60f, 40f, 40f, 45f }, new[] { true, false, true, false, false }, 40f)]
    [InlineData(new[] { 0f, -5f, float.NaN, float.PositiveInfinity, 70f }, new[] { false, false, false, false, true }, 70f)]
    public void The_best_time_only_ever_improves_and_refuses_what_is_no_time(float[] times, bool[] kept, float best)
    {
        new HeadlessRunner();
        string key = BestTimes.Key(2, "Night");
        for (int i = 0; i < times.Length; i++)
        {
            Assert.Equal(kept[i], BestTimes.Record(key, times[i]));
        }
        Assert.Equal(best, BestTimes.Get(key));
        Assert.Null(BestTimes.Get(BestTimes.Key(2, "Day")));
        Assert.Null(BestTimes.Get(BestTimes.Key(1, "Night")));
        // A damaged value in the store is no best time, and the next win replaces it.
        SettingsStore.Current.SetFloat(key, -1f);
        Assert.Null(BestTimes.Get(key));
        Assert.True(BestTimes.Record(key, 99f));
    }

    // Waits (the game running on) until the settings file holds the time: the store writes in the background.
    private static void OnDisk(string path, string key, float seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (new SettingsStore(path, writeDelay: null).GetFloat(key) != seconds)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{key} should reach the file as {seconds}");
            EngineLoop.Current!.Frame(Frame);
            Thread.Sleep(5);
        }
    }

    // Plays a win of about the given seconds (objectives done by hand) and returns the time it took.
    private static float Win(string settingsPath, string mode, float seconds)
    {
        var run = Load(settingsPath, mode);
        var menu = EngineObject.FindFirstOfType<MainMenu>()!;
        run.Advance(seconds / 2f, Frame);
        // Tab opens the menu: the game all but stops, and so does the time taken.
        run.InputBackend.Tap(Copperhead.Engine.Input.Key.Tab);
        run.Step(90, Frame);
        Assert.True(menu.IsOpen);
        run.InputBackend.Tap(Copperhead.Engine.Input.Key.Tab);
        run.Step(Frame);
        run.Advance(seconds / 2f, Frame);
        Objective("ReachTower").ObjectiveCompleted();
        Objective("MeltPit").ObjectiveCompleted();
        Objective("ReachJeep").ObjectiveCompleted();
        run.Step(2, Frame);
        Assert.NotNull(SceneObject.Find("/Flow/Dialogs/SuccessDialog"));
        return EngineObject.FindFirstOfType<GameTime>()!.timeTaken;
    }

    private static HeadlessRunner Load(string settingsPath, string mode)
    {
        var run = RiverCampRig.Load(mode, 1, settingsPath);
        SettingsStore.Current.SetString(GameConstants.ModeKey, mode);
        run.Step(5, Frame);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        return run;
    }

    private static HeadlessRunner Started()
    {
        var run = RiverCampRig.Load();
        run.Step(5, Frame);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        run.Step(3, Frame);
        return run;
    }

    private static LevelObject Objective(string name) => SceneObject.Find("/Flow/Levels/Level1/" + name)!.GetComponent<LevelObject>()!;

    private static string DialogText(string dialog, string text) =>
        SceneObject.Find("/Flow/Dialogs/" + dialog + "/" + text)!.GetComponent<UiText>()!.Text;

    private static List<string> UiTexts(HeadlessRunner run) => HudProbe.Texts(run, GuiCommandKind.Label);

    private static List<string> UiTexts(EngineLoop loop) =>
        ((GuiSystem)loop.Gui!).Commands.Where(c => c.Kind == GuiCommandKind.Label && c.Text is not null).Select(c => c.Text!).ToList();
}
