/*
 * Plays whole game scenes in a headless engine whose audio device is a HeardSounds recorder, so a
 * test can ask which clips started and which are sounding now. Load builds the engine and the
 * recorder, stores the mode and loads a scene; the tests then feed keys, buttons and axes and step
 * frames so the game can react. Heard is a history that keeps growing, so repeated sounds are
 * checked by comparing counts, while Playing and PitchOf look at the voices of the moment and skip
 * paused ones.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Copperhead.Game.Vehicles;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Flow;

/// <summary>
/// The sounds of play heard through the audio system, on the game's own scenes: the weapons' reload, switch,
/// scope and dry click, the vehicles' engines, the places' ambience and the clicks of the menus while paused.
/// </summary>
public class GameSoundsTests
{
    private const float Frame = 1f / 60f;

    private static (HeadlessRunner Run, HeardSounds Sounds) Load(string scene, string mode = "Day")
    {
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        var sounds = new HeardSounds();
        var run = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = root,
            RethrowExceptions = true,
            Platform = EnginePlatform.Headless with { Audio = sounds },
        });
        // The mode is stored before the scene loads, so the scene's objects find it when they
        // start.
        SettingsStore.Current.SetString("_ModeSelectionKey", mode);
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex(scene)));
        return (run, sounds);
    }

    private static WeaponManager Weapons => EngineObject.FindFirstOfType<WeaponManager>()!;

    /// <summary>
    /// Queues the key, then steps frames, because the game sees the press only when a frame runs.
    /// Three frames by default leave room for effects that follow a frame later.
    /// </summary>
    private static void Tap(HeadlessRunner run, Key key, int after = 3)
    {
        run.InputBackend.Tap(key);
        run.Step(after, Frame);
    }

    private static void Pull(HeadlessRunner run, MouseButton button, int after = 3)
    {
        run.InputBackend.Tap(button);
        run.Step(after, Frame);
    }

    [Fact]
    public void Reloading_switching_the_scope_and_an_empty_gun_each_have_their_sound()
    {
        var (run, sounds) = Load("TestRange");
        run.Advance(1f, Frame);
        Assert.Equal("AssaultRifle", Weapons.SelectedWeapon!.weaponName);

        // One shot goes first, so the reload is asked for with a round spent.
        Pull(run, MouseButton.Left);
        Tap(run, Key.R);
        Assert.Contains("reloadRifle", sounds.Heard);
        run.Advance(2f, Frame);

        // The rifle empty with nothing in reserve: every pull of the trigger clicks once, holding it no more.
        var rifle = Weapons.SelectedWeapon!;
        rifle.machineGun.bulletsLeft = 0;
        rifle.machineGun.clips = 0;
        // Counted after the reload and before the trigger is held, so that the check below
        // measures just the two pulls: one click for the 20 held frames and one for the separate
        // pull make before + 2.
        int before = sounds.Heard.Count(c => c == "empty");
        run.InputBackend.Press(MouseButton.Left);
        run.Step(20, Frame);
        run.InputBackend.Release(MouseButton.Left);
        run.Step(2, Frame);
        Pull(run, MouseButton.Left);
        Assert.Equal(before + 2, sounds.Heard.Count(c => c == "empty"));

        // The take-in may already be in the history from the scene's start, so the switch is
        // proved by a higher count, not by the name being there.
        int takeIns = sounds.Heard.Count(c => c == "takeIn");
        Tap(run, Key.Alpha2);
        run.Advance(1f, Frame);
        Assert.Equal("SniperRifle", Weapons.SelectedWeapon!.weaponName);
        Assert.True(sounds.Heard.Count(c => c == "takeIn") > takeIns, "a switch plays the take-in");

        Pull(run, MouseButton.Right, after: 10);
        Assert.True(Weapons.SelectedWeapon!.aimed);
        Assert.Contains("scopeIn", sounds.Heard);
        // Checked between the two pulls, since the history cannot tell later which of them caused
        // a scopeOut.
        Assert.DoesNotContain("scopeOut", sounds.Heard);
        Pull(run, MouseButton.Right, after: 10);
        Assert.Contains("scopeOut", sounds.Heard);
    }

    [Fact]
    public void The_jeeps_engine_runs_while_driven_rising_in_pitch_with_speed_and_stops_when_left()
    {
        var (run, sounds) = Load("TestRange");
        run.Advance(0.5f, Frame);
        var seat = EngineObject.FindAllOfType<VehicleSeat>().First(s => s.vehicleName == "jeep");
        var landing = SceneObject.Find("/Vehicles/Jeep/Landing")!;
        var player = SceneObject.FindWithTag("Player")!;
        // Puts the player back on the landing in each frame, slightly above it, until the seat
        // reports him in range; after 60 frames it gives up and the asserts below fail.
        for (int i = 0; i < 60 && !seat.InRange; i++)
        {
            player.Transform.Position = landing.Transform.Position + new System.Numerics.Vector3(0f, 0.2f, 0f);
            run.Step(Frame);
        }
        Assert.False(sounds.Playing("engine"));
        Tap(run, Key.E);
        Assert.True(seat.Seated);
        Assert.True(sounds.Playing("engine"), "the engine should run once the player drives");
        // PitchOf gives null for a clip that is not sounding, so this read relies on the assert
        // above it.
        float idle = sounds.PitchOf("engine")!.Value;

        // The axis stays pushed until ClearAxis, so the jeep accelerates through the whole 1.5
        // seconds.
        run.InputBackend.SetAxis("Vertical", 1f);
        run.Advance(1.5f, Frame);
        float driving = sounds.PitchOf("engine")!.Value;
        Assert.True(driving > idle + 0.2f, $"the engine should rise with speed: {idle} at rest, {driving} driving");
        run.InputBackend.ClearAxis("Vertical");

        Tap(run, Key.E);
        Assert.False(seat.Seated);
        Assert.False(sounds.Playing("engine"));
    }

    [Theory]
    [InlineData("Day", "wind", "crickets")]
    [InlineData("Night", "crickets", "wind")]
    public void River_Camp_has_a_quiet_ambience_of_its_mode(string mode, string heard, string notHeard)
    {
        var (run, sounds) = Load("RiverCamp", mode);
        run.Step(5, Frame);
        // River Camp opens paused behind its menu, and Playing does not count paused voices, so
        // the game is started before listening.
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        run.Step(5, Frame);
        Assert.True(sounds.Playing(heard), $"{heard} should play by {mode}");
        Assert.False(sounds.Playing(notHeard));
        // Covers both modes at once: the birds must sound by day and be silent by night.
        Assert.Equal(mode == "Day", sounds.Playing("birds"));
    }

    [Fact]
    public void The_in_game_menu_and_the_end_dialogs_click_while_the_game_is_stopped()
    {
        var (run, sounds) = Load("RiverCamp");
        GuiCommand? start = null;
        for (int i = 0; i < 100 && (start is null || Time.TimeScale >= 0.01f); i++)
        {
            run.Step(Frame);
            start = ((GuiSystem)run.Loop.Gui!).Commands.FirstOrDefault(c => c.Text == "Start Game");
        }
        Assert.True(Time.TimeScale < 0.01f, "River Camp opens paused behind its menu");
        run.InputBackend.SetMousePosition(start!.Value.Rect.Center);
        // A frame with the pointer in place comes before the press, so the button is already under
        // it when the click arrives.
        run.Step(Frame);
        run.InputBackend.Tap(MouseButton.Left);
        run.Step(2, Frame);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(sounds.Heard, c => c == "click");
        // A clip started silent and paused at once would be noted in Held, which is how a click
        // swallowed by the pause would show up.
        Assert.DoesNotContain("click", sounds.Held);

        EngineObject.FindFirstOfType<GamePlayManager>()!.GameOver(GameOverState.Fail);
        run.Step(3, Frame);
        var menuButton = SceneObject.Find("/Flow/Dialogs/FailDialog/MenuButton")!.GetComponent<Engine.Ui.UiRect>()!.ScreenRect;
        run.InputBackend.SetMousePosition(menuButton.Center);
        run.Step(Frame);
        Assert.Equal(0f, Time.TimeScale);
        run.InputBackend.Tap(MouseButton.Left);
        run.Step(2, Frame);
        // One click from Start Game and one from the dialog's button, the second pressed while
        // time stood at zero.
        Assert.Equal(2, sounds.Heard.Count(c => c == "click"));
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
    }
}
