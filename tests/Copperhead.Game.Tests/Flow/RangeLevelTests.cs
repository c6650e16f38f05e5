using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Tests.Flow;

/// <summary>The level on the range, loaded from the game's content and played headless.</summary>
public class RangeLevelTests
{
    private static HeadlessRunner LoadRange(string? mode = null)
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        if (mode is not null)
        {
            SettingsStore.Current.SetString("_ModeSelectionKey", mode);
        }
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")), string.Join("\n", Log.Entries.Select(e => e.Message)));
        return run;
    }

    private static SceneObject Player => SceneObject.FindWithTag("Player")!;

    private static bool Shown(string dialog) => SceneObject.Find("/Flow/Dialogs/" + dialog) is not null;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Strafing_left_walks_the_objectives_pushes_the_block_into_the_pit_and_wins(float frame)
    {
        var run = LoadRange();
        var level = EngineObject.FindFirstOfType<LinkedLevels>()!;
        var block = SceneObject.Find("/Flow/IceBlock")!;
        run.Advance(0.3f, frame);
        run.InputBackend.SetAxis("Horizontal", -1f);
        for (int i = 0; i < 20 / frame && !Shown("SuccessDialog"); i++)
        {
            run.Step(frame);
        }
        Assert.True(Shown("SuccessDialog"), $"the player should reach the flag, stands at {Player.Transform.Position}");
        Assert.True(block.IsDestroyed, "the block should have been pushed into the pit");
        Assert.Equal(-1, level.CompletedCount);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Shown("FailDialog"));
        Assert.NotNull(SceneObject.Find("/Flow/Levels/Level1/ReachFlag/Cloth"));
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Standing_still_the_countdown_runs_out_and_the_level_is_lost()
    {
        var run = LoadRange();
        var countdown = EngineObject.FindFirstOfType<GameTime>()!;
        run.Step(0.1f);
        Assert.Equal(1, SettingsStore.Current.GetInt("qn_game_level"));
        Assert.Equal(90, SettingsStore.Current.GetInt("Time"));
        run.Advance(45f, 0.1f);
        Assert.Equal(0.5f, countdown.timeBar!.FillAmount, 2);
        run.Advance(46f, 0.1f);
        Assert.True(Shown("FailDialog"));
        Assert.False(Shown("SuccessDialog"));
        Assert.Equal("0:00.00", countdown.timeText!.Text);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Dying_loses_the_level()
    {
        var run = LoadRange();
        run.Step(0.1f);
        var health = Player.GetComponent<Copperhead.Game.Combat.Health>()!;
        health.DecreaseHealth(60f);
        Assert.False(Shown("FailDialog"));
        health.DecreaseHealth(40f);
        Assert.True(Shown("FailDialog"));
        Assert.False(Shown("SuccessDialog"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(EngineObject.FindFirstOfType<GameTime>()!.timeEnabled);
    }

    [Fact]
    public void At_night_the_player_starts_at_the_night_point_under_a_dark_sky()
    {
        var run = LoadRange("Night");
        run.Advance(1.5f, 0.02f);
        var at = Player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(8f, -4f)) < 0.05f, $"at {at}");
        Assert.Equal(0.16f, Engine.Rendering.RenderSettings.Skybox!.GetFloat("_Exposure"), 4);
        Assert.True(SceneObject.Find("/Flow/Mode/NightSpawners") is not null);
        Assert.Null(SceneObject.Find("/Flow/Mode/DaySpawners"));
    }

    // By night the sun is down and a dim moon and dark fog take its place; by day the sun shines.
    [Theory]
    [InlineData("Day", true)]
    [InlineData("Night", false)]
    public void The_sun_shines_by_day_only(string mode, bool sunUp)
    {
        LoadRange(mode).Step(0.1f);
        var suns = EngineObject.FindAllOfType<Engine.Rendering.Light>().Where(l => l.Type == Engine.Rendering.LightType.Directional).ToList();
        Assert.NotEmpty(suns);
        Assert.Equal(sunUp, suns.Any(l => l.Intensity >= 1f));
        var fog = Engine.Rendering.RenderSettings.FogColor;
        Assert.Equal(sunUp, fog.R + fog.G + fog.B > 1.5f);
    }

    [Fact]
    public void The_fail_dialog_menu_button_loads_the_menu_at_normal_speed_and_the_menu_stores_the_mode()
    {
        var run = LoadRange();
        run.Step(0.02f);
        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(GameOverState.Fail);
        SceneObject.Find("/Flow/Dialogs/FailDialog/MenuButton")!.GetComponent<UiButton>()!.Click();
        run.Step(0.02f);
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);

        SceneObject.Find("/MenuUi/NightButton")!.GetComponent<UiButton>()!.Click();
        run.Step(0.02f);
        Assert.Equal("Night", SettingsStore.Current.GetString("_ModeSelectionKey"));
        Assert.Equal("Mode: Night", SceneObject.Find("/MenuUi/Mode")!.GetComponent<UiText>()!.Text);

        SceneObject.Find("/MenuUi/PlayButton")!.GetComponent<UiButton>()!.Click();
        run.Step(0.02f);
        Assert.Equal("Loading", run.Scenes.ActiveScene.Name);
        // The level is read on the thread pool, which a busy machine may be slow to start: wait in real time.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); run.Scenes.ActiveScene.Name != "RiverCamp" && waited.Elapsed < TimeSpan.FromSeconds(60);)
        {
            Thread.Sleep(2);
            run.Step(0.02f);
        }
        Assert.Equal("RiverCamp", run.Scenes.ActiveScene.Name);
    }
}
