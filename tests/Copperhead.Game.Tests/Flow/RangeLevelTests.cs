/*
 * Plays the TestRange scene with the game's real content and checks how a level is won, lost,
 * paused, restarted and left for the menu. LoadRange sets up a headless engine, registers the
 * content, optionally stores a mode and loads the scene. The tests then push axes, tap keys or
 * call components directly, and step frames to let the game answer. Outcomes are read from the
 * dialogs shown, the time scale, the settings and the active scene. One engine runs through each
 * test, so steps build on the state left by earlier ones.
 */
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
        // Without a mode nothing is stored, which stands for a player who has not chosen one yet.
        if (mode is not null)
        {
            SettingsStore.Current.SetString("_ModeSelectionKey", mode);
        }
        // Emptied just before loading, so the messages of a failed load and the later check for
        // warnings concern this scene alone.
        Log.Clear();
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")), string.Join("\n", Log.Entries.Select(e => e.Message)));
        return run;
    }

    private static SceneObject Player => SceneObject.FindWithTag("Player")!;

    /// <summary>
    /// The dialogs are part of the scene from the start but inactive, and Find passes over inactive
    /// objects, so finding one means it is on screen.
    /// </summary>
    private static bool Shown(string dialog) => SceneObject.Find("/Flow/Dialogs/" + dialog) is not null;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Strafing_left_walks_the_objectives_pushes_the_block_into_the_pit_and_wins(float frame)
    {
        var run = LoadRange();
        var level = EngineObject.FindFirstOfType<LinkedLevels>()!;
        // Fetched while the block still exists: once destroyed it could not be found by path, but
        // the kept reference still answers IsDestroyed.
        var block = SceneObject.Find("/Flow/IceBlock")!;
        run.Advance(0.3f, frame);
        run.InputBackend.SetAxis("Horizontal", -1f);
        // Allows 20 seconds of game time at each frame rate, which is 600 steps at 1/30 and 2880
        // at 1/144, and stops early once the level is won.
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
        // About 45.1 of 90 seconds are gone, leaving 44.9 / 90 = 0.499, which equals 0.5 at two
        // decimals. The next 46 seconds then carry the clock past its end.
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
        // The two blows add up to 100: after 60 the player still lives, and the further 40 kill
        // him. No frame is stepped in between, so the dialog must open within the DecreaseHealth
        // call itself.
        health.DecreaseHealth(60f);
        Assert.False(Shown("FailDialog"));
        health.DecreaseHealth(40f);
        Assert.True(Shown("FailDialog"));
        Assert.False(Shown("SuccessDialog"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(EngineObject.FindFirstOfType<GameTime>()!.timeEnabled);
    }

    // The range is for trying moves and weapons: it always plays by day, whatever the main menu's choice.
    [Theory]
    [InlineData(null)]
    [InlineData("Day")]
    [InlineData("Night")]
    public void Whatever_the_mode_chosen_the_range_plays_by_day_from_its_start(string? mode)
    {
        var run = LoadRange(mode);
        run.Advance(1.5f, 0.02f);
        var at = Player.Transform.Position;
        // Compares X and Z with the origin, where the player starts, and leaves out the height,
        // which may change as he settles on the ground.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), Vector2.Zero) < 0.05f, $"at {at}");
        var suns = EngineObject.FindAllOfType<Engine.Rendering.Light>().Where(l => l.Type == Engine.Rendering.LightType.Directional).ToList();
        Assert.Contains(suns, l => l.Intensity >= 1f);
        var fog = Engine.Rendering.RenderSettings.FogColor;
        // The three channels together reach 3 at white, so a sum above 1.5 means brighter than
        // middle grey on average.
        Assert.True(fog.R + fog.G + fog.B > 1.5f, $"the fog should be the day's light one, is {fog}");
        Assert.Equal(2.0f, Engine.Rendering.RenderSettings.Skybox!.GetFloat("_Exposure"), 4);
    }

    [Fact]
    public void Tab_pauses_the_range_behind_the_in_game_menu_and_Restart_Game_starts_the_range_again()
    {
        var run = LoadRange();
        run.Step(0.1f);
        // The range plays from the first frame, weapon in hand, with nothing of the menu drawn.
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(Hud.HudProbe.Commands(run), c => c.Kind == Engine.Gui.GuiCommandKind.Window);
        Assert.NotNull(EngineObject.FindFirstOfType<Game.Weapons.WeaponManager>()!.SelectedWeapon);
        // Escape only frees the mouse here, and a click takes it again; play goes on.
        run.InputBackend.Tap(Engine.Input.Key.Escape);
        run.Step(0.02f);
        Assert.False(Engine.Input.Input.CursorLocked);
        Assert.Equal(1f, Time.TimeScale);
        run.Step(0.02f);
        Assert.False(Engine.Input.Input.CursorLocked);
        run.InputBackend.Tap(Engine.Input.MouseButton.Left);
        run.Step(0.02f);
        Assert.True(Engine.Input.Input.CursorLocked);
        run.Step(0.02f);

        run.InputBackend.Tap(Engine.Input.Key.Tab);
        run.Step(0.02f);
        // The in-game menu slows time almost to a halt, unlike the end dialogs, which set the
        // scale to exactly zero.
        Assert.Equal(0.0001f, Time.TimeScale);
        Assert.False(Engine.Input.Input.CursorLocked);
        // Kept for the second opening of the menu further down, where its rectangle is clicked;
        // this relies on the menu drawing the button in the same place each time.
        var restart = Hud.HudProbe.Single(run, "Restart Game");
        // A click on the open menu (here on its key help) leaves the mouse free for the menu.
        run.InputBackend.SetMousePosition(Hud.HudProbe.Single(run, "Tab - Main Menu").Rect.Center);
        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.MouseButton.Left);
        run.Step(0.02f);
        Assert.False(Engine.Input.Input.CursorLocked);
        Assert.True(Engine.Input.Input.CursorVisible);
        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.Key.Tab);
        run.Step(0.02f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Engine.Input.Input.CursorLocked);

        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.Key.Tab);
        run.Step(0.02f);
        run.InputBackend.SetMousePosition(restart.Rect.Center);
        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.MouseButton.Left);
        // Taken after the click is queued but before a frame handles it, so it is still the old
        // scene's menu. The scene's name is the same after a restart, and only a different
        // MainMenu object proves that it was loaded again.
        var before = EngineObject.FindFirstOfType<Game.Player.MainMenu>();
        run.Step(0.02f);
        run.Step(0.02f);
        Assert.Equal("TestRange", run.Scenes.ActiveScene.Name);
        Assert.NotSame(before, EngineObject.FindFirstOfType<Game.Player.MainMenu>());
        Assert.False(EngineObject.FindFirstOfType<Game.Player.MainMenu>()!.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_fail_dialog_menu_button_loads_the_menu_at_normal_speed_and_the_menu_stores_the_mode()
    {
        var run = LoadRange();
        run.Step(0.02f);
        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(GameOverState.Fail);
        // Calls the button directly, without pointer or frame; the scene changes in the step that
        // follows.
        SceneObject.Find("/Flow/Dialogs/FailDialog/MenuButton")!.GetComponent<UiButton>()!.Click();
        run.Step(0.02f);
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
        // Game over had stopped time, so leaving through the dialog has to set the scale back or
        // the menu would stand still.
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
            // The sleep gives the loading thread time to work, while the step is what lets the
            // engine take up the finished level. The 60 second limit turns a load that hangs into
            // a failed assert.
            Thread.Sleep(2);
            run.Step(0.02f);
        }
        Assert.Equal("RiverCamp", run.Scenes.ActiveScene.Name);
    }
}
