/*
 * Simulates key, pad and wheel input in a headless game and checks that rebinding an action moves
 * it to the new key, in the behaviours as well as in the texts that name keys. A test first builds
 * a run or a rig, and only then changes the bindings, because these are reached through the static
 * Input.Current. It then sets device state on the input backend, steps frames so the game reads
 * it, and looks at component state or at the GUI commands drawn. Pressed and Torch serve the plain
 * button and flashlight cases, while WeaponRig carries those that need weapons or a menu.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Game.Hud;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Hud;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// The keys the game acts on (taking, the vehicles, the weapon slots, slow motion, the flashlight, the menus,
/// jumping) are named buttons: each rebinds like the rest, the behaviours follow the new key, and the
/// prompts and the key help name it.
/// </summary>
// One case counts the bytes of open-menu frames: it runs apart from the others.
[Collection(nameof(Combat.PooledSnakeTests))]
public class GameKeysTests
{
    /// <summary>
    /// Action name, key it ships with, key to move it to, and pad button or null where it has none.
    /// The third column must hold keys that no other action uses: the test expects an empty
    /// message, and taking a used key gives a message about the swap instead.
    /// </summary>
    public static TheoryData<string, Key, Key, GamepadButton?> Buttons => new()
    {
        { "Take", Key.F, Key.H, GamepadButton.Y },
        { "Vehicle", Key.E, Key.V, GamepadButton.Back },
        { "PreviousWeapon", Key.Alpha1, Key.Alpha3, GamepadButton.LeftBumper },
        { "NextWeapon", Key.Alpha2, Key.Alpha4, GamepadButton.RightBumper },
        { "SlowMotion", Key.Q, Key.Z, GamepadButton.DpadUp },
        { "Flashlight", Key.G, Key.L, GamepadButton.DpadRight },
        { "Menu", Key.Tab, Key.M, GamepadButton.Start },
        { "FullScreen", Key.P, Key.F11, null },
        { "Jump", Key.Space, Key.J, GamepadButton.A },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_game_key_is_a_button_that_rebinds_and_keeps_its_pad_button(string action, Key shipped, Key other, GamepadButton? pad)
    {
        var run = GameSetup.Headless();
        Assert.Contains(action, Input.Current.BindableActions);
        // Checked before the rebind too, so that the later false for the same key proves the
        // rebind took it away and not that it never worked.
        Assert.True(Pressed(run, shipped, action));

        var result = Input.Current.Rebind(action, InputControl.Of(other), PlayerBindings.Reserved);
        Assert.True(result.Done, result.Message);
        // An empty message means no other action had to give up its key.
        Assert.Equal("", result.Message);
        Assert.False(Pressed(run, shipped, action));
        Assert.True(Pressed(run, other, action));
        // The saved setting holds the new key's text and, after it, the pad button that was left
        // alone: Take ends in ",Pad:Y", while FullScreen has only the key's text.
        Assert.Equal(InputControl.Of(other).Text + (pad is { } p ? ",Pad:" + p : ""), SettingsStore.Current.GetString("input." + action));
        if (pad is { } button)
        {
            run.InputBackend.GamepadConnected = true;
            run.InputBackend.Press(button);
            run.Step();
            Assert.True(Input.GetButtonDown(action));
            run.InputBackend.Release(button);
            run.Step();
        }
    }

    /// <summary>
    /// Taps a key over two frames and returns whether the action went down in the first. The step
    /// after the release lets the game see the key up, so the next call counts as a fresh press.
    /// The action only decides the return value, so callers that ignore it use this as a plain tap.
    /// </summary>
    private static bool Pressed(HeadlessRunner run, Key key, string action)
    {
        run.InputBackend.Press(key);
        run.Step();
        bool down = Input.GetButtonDown(action);
        run.InputBackend.Release(key);
        run.Step();
        return down;
    }

    [Fact]
    public void Escape_and_enter_stay_the_menus_and_a_game_key_taken_by_another_action_is_swapped()
    {
        GameSetup.Headless().Step();
        var input = Input.Current;
        // A reserved key is refused with Done false and a message naming the key, whichever action
        // asks for it.
        Assert.Equal(new RebindResult(false, "Escape is kept for the menus"), input.Rebind("Menu", InputControl.Of(Key.Escape), PlayerBindings.Reserved));
        Assert.Equal(new RebindResult(false, "Enter is kept for the menus"), input.Rebind("Flashlight", InputControl.Of(Key.Enter), PlayerBindings.Reserved));
        // Called before the swap below, whose message is expected to say "Slow motion" and not the
        // action name SlowMotion.
        PlayerBindings.Describe(input);
        // Flashlight is on G and SlowMotion on Q. Asking for Q gives it to Flashlight and hands G
        // to SlowMotion, so neither action is left without a key.
        Assert.Equal(new RebindResult(true, "Slow motion is now on G"), input.Rebind("Flashlight", InputControl.Of(Key.Q), PlayerBindings.Reserved));
        Assert.Equal("Q", PlayerBindings.KeyOf(input, "Flashlight"));
        Assert.Equal("G", PlayerBindings.KeyOf(input, "SlowMotion"));
    }

    /// <summary>
    /// Builds a flashlight with its light and a silent click. The fields are set while the object
    /// is still detached, because adding it to the scene runs the creation hooks, and one frame is
    /// stepped before the test takes over.
    /// </summary>
    private static (HeadlessRunner Run, Flashlight Flashlight, Light Light) Torch()
    {
        var run = GameSetup.Headless();
        var o = SceneObject.CreateDetached("Flashlight");
        var light = o.AddComponent<Light>();
        o.AddComponent<AudioSource>();
        var flashlight = o.AddComponent<Flashlight>();
        flashlight.flashLight = light;
        flashlight.OnOffAudio = AudioClip.FromSamples("click", new float[441]);
        run.Scenes.ActiveScene.AddRoot(o);
        run.Step();
        return (run, flashlight, light);
    }

    [Fact]
    public void The_flashlight_follows_its_new_key_and_the_old_one_does_nothing()
    {
        var (run, flashlight, light) = Torch();
        Input.Current.Rebind("Flashlight", InputControl.Of(Key.L), PlayerBindings.Reserved);
        Pressed(run, Key.G, "Flashlight");
        Assert.False(light.Enabled);
        Pressed(run, Key.L, "Flashlight");
        Assert.True(light.Enabled);
        Assert.True(flashlight.turnOn);
    }

    [Fact]
    public void The_key_held_while_it_is_bound_does_not_also_work_the_action()
    {
        var (run, _, light) = Torch();
        // The options bind the key in the frame it goes down; it is still down in the frames after.
        run.InputBackend.Press(Key.L);
        // This frame puts the key down before the binding exists, so the rebind meets a key
        // already held.
        run.Step();
        Input.Current.Rebind("Flashlight", InputControl.Of(Key.L), PlayerBindings.Reserved);
        run.Step(3);
        Assert.False(light.Enabled);
        // Only after a release does the key work the action: the tap that follows is a new press
        // and turns the light on.
        run.InputBackend.Release(Key.L);
        run.Step();
        Pressed(run, Key.L, "Flashlight");
        Assert.True(light.Enabled);
    }

    [Fact]
    public void Slow_motion_the_weapon_slots_and_the_jump_follow_their_new_keys()
    {
        var rig = new WeaponRig();
        rig.Weapon("MG", gunType.MACHINE_GUN).machineGun.bullet = WeaponRig.BulletTemplate();
        rig.Weapon("Shotgun", gunType.SHOTGUN);
        rig.Root.AddComponent<SlowMotionEffect>();
        var slow = rig.Root.GetComponent<SlowMotionEffect>()!;
        rig.Root.AddComponent<FPSinput>();
        rig.Place();
        rig.Step(2);
        var keys = Input.Current;
        keys.Rebind("SlowMotion", InputControl.Of(Key.Z), PlayerBindings.Reserved);
        keys.Rebind("NextWeapon", InputControl.Of(Key.Alpha4), PlayerBindings.Reserved);
        keys.Rebind("Jump", InputControl.Of(Key.J), PlayerBindings.Reserved);

        rig.TapKey(Key.Q);
        Assert.False(slow.slowMotion);
        rig.TapKey(Key.Z);
        Assert.True(slow.slowMotion);
        rig.TapKey(Key.Z);

        // Two weapons are carried, at index 0 and 1. The old key must leave index 0 selected, and
        // the new one moves to 1.
        rig.TapKey(Key.Alpha2);
        Assert.Equal(0, rig.Manager.index);
        rig.TapKey(Key.Alpha4);
        Assert.Equal(1, rig.Manager.index);

        rig.Run.InputBackend.Press(Key.Space);
        rig.Step();
        Assert.False(rig.Motor.inputJump);
        // Space goes up and J goes down before the same step, so that frame sees J alone. Both
        // keys are checked while held, since inputJump is read straight after the step.
        rig.Run.InputBackend.Release(Key.Space);
        rig.Run.InputBackend.Press(Key.J);
        rig.Step();
        Assert.True(rig.Motor.inputJump);
    }

    [Fact]
    public void The_menu_and_full_screen_follow_their_new_keys_and_the_help_names_every_key_in_force()
    {
        var rig = new WeaponRig();
        rig.Weapon("MG", gunType.MACHINE_GUN).machineGun.bullet = WeaponRig.BulletTemplate();
        var menu = WeaponRig.Child(rig.Root, "Menu", Vector3.Zero).AddComponent<MainMenu>();
        rig.Place();
        rig.Step(2);
        Assert.Equal(MainMenu.HelpLines, menu.HelpInForce());
        // The checks below need a closed menu to start from: Tab must leave IsOpen false, and M
        // must then turn it true.
        menu.StartGame();
        rig.Step();
        var keys = Input.Current;
        keys.Rebind("Menu", InputControl.Of(Key.M), PlayerBindings.Reserved);
        keys.Rebind("FullScreen", InputControl.Of(Key.F11), PlayerBindings.Reserved);
        keys.Rebind("Take", InputControl.Of(Key.H), PlayerBindings.Reserved);
        // NextWeapon stays on 2, so the help line that joins both actions should read "3/2".
        keys.Rebind("PreviousWeapon", InputControl.Of(Key.Alpha3), PlayerBindings.Reserved);
        keys.Rebind("Flashlight", InputControl.Of(Key.L), PlayerBindings.Reserved);
        keys.Rebind("SlowMotion", InputControl.Of(Key.Z), PlayerBindings.Reserved);
        keys.Rebind("Jump", InputControl.Of(Key.J), PlayerBindings.Reserved);

        rig.TapKey(Key.Tab);
        Assert.False(menu.IsOpen);
        rig.TapKey(Key.M);
        Assert.True(menu.IsOpen);
        rig.TapKey(Key.P);
        Assert.False(Screen.FullScreen);
        rig.TapKey(Key.F11);
        Assert.True(Screen.FullScreen);

        rig.Step();
        // Skips labels drawn before the first help line and keeps all that follow, so a label
        // missing, added or out of order from there on fails the comparison.
        var help = HudProbe.Texts(rig.Run, GuiCommandKind.Label).SkipWhile(t => t != "M - Main Menu").ToList();
        Assert.Equal(
        [
            "M - Main Menu", "Z - slow motion", "F11 - Fullscreen", "C - crouch", "Left Ctrl - prone", "LMB - fire",
            "RMB - aim", "H - weapon pick up", "R - reload", "Left Shift - run", "J - jump", "3/2 - weapon change",
            "While selected STW-25 press L for flashlight",
        ], help);

        // The open menu shows its help from the lines kept for these bindings.
        int allocating = 0;
        // Counts the frames that allocate, not the bytes, and a single one fails the test. The
        // help has already been drawn with these bindings, so building its lines falls outside the
        // measurement. The counter covers this thread only, and nothing else in the loop may
        // allocate.
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Step();
            if (GC.GetAllocatedBytesForCurrentThread() > before)
            {
                allocating++;
            }
        }
        Assert.Equal(0, allocating);

        // The help must go back to the shipped lines, which also shows that the kept lines are
        // replaced when the bindings change.
        keys.ResetBindings();
        Assert.Equal(MainMenu.HelpLines, menu.HelpInForce());
    }

    [Fact]
    public void The_keys_page_is_longer_than_the_window_and_scrolls_with_the_keyboards_line_and_the_wheel()
    {
        var rig = new WeaponRig();
        rig.Weapon("MG", gunType.MACHINE_GUN).machineGun.bullet = WeaponRig.BulletTemplate();
        var menu = WeaponRig.Child(rig.Root, "Menu", Vector3.Zero).AddComponent<MainMenu>();
        rig.Place();
        rig.Step(2);
        var options = menu.Options!;
        options.Open();
        options.ShowPage(1);
        rig.Step();
        int flashlight = Input.Current.BindableActions.ToList().IndexOf("Flashlight");
        Assert.True(flashlight >= OptionsWindow.VisibleRows, "the flashlight's line should start out of view");
        Assert.Empty(HudProbe.WithText(rig.Run, "G / Pad Dpad Right"));
        var window = options.WindowRect;
        // Runs index + 1 times because the first press lands on row 0.
        for (int i = 0; i <= flashlight; i++)
        {
            rig.TapKey(Key.Down);
            rig.Step();
        }
        rig.Step();
        // The list scrolls only as far as needed, leaving the chosen row last in view. With, say,
        // row 12 and 10 visible rows, the first row would be 3, showing rows 3 to 12.
        Assert.Equal(flashlight - OptionsWindow.VisibleRows + 1, options.FirstRow);
        var line = HudProbe.Single(rig.Run, "G / Pad Dpad Right");
        Assert.True(line.Rect.YMax <= window.YMax - 42f, $"the line at {line.Rect} should stand above the close button");
        // ControlRect takes the row's index in the whole list, not its place on screen, and must
        // allow for the scrolling.
        Assert.Equal(options.ControlRect(flashlight).Center, line.Rect.Center);

        // Every line, the last too, is reached and drawn inside the window.
        int last = options.Rows.Count - 1;
        // Starts from the row already chosen, so one press for each remaining row ends on the
        // last, "Reset to defaults".
        for (int i = flashlight; i < last; i++)
        {
            rig.TapKey(Key.Down);
            rig.Step();
        }
        rig.Step();
        Assert.Single(HudProbe.WithText(rig.Run, "Reset to defaults"));
        Assert.All(HudProbe.Commands(rig.Run).Where(c => c.Kind == GuiCommandKind.Button), c => Assert.True(c.Rect.YMax <= window.YMax, $"{c.Text} at {c.Rect}"));

        // The wheel turns the list back up a line a notch.
        int first = options.FirstRow;
        rig.Run.InputBackend.SetWheel(new Vector2(0f, 1f));
        rig.Step();
        Assert.Equal(first - 1, options.FirstRow);
    }

    [Fact]
    public void A_key_hint_is_made_once_per_change_of_the_bindings()
    {
        GameSetup.Headless().Step();
        // Literal keeps the braces of "{jeep}" as text, where the pattern would otherwise treat
        // them like the {0} that takes the key's name.
        var hint = new KeyHint("Press {0} to drive the " + KeyHint.Literal("{jeep}"), "Vehicle");
        string first = hint.Text;
        Assert.Equal("Press E to drive the {jeep}", first);
        // Same compares references, not characters: a second read must return the very same
        // string, so reading the hint in each frame builds nothing new.
        Assert.Same(first, hint.Text);
        // A mouse button can replace a key, and the hint then names it as "MMB".
        Input.Current.Rebind("Vehicle", InputControl.Of(MouseButton.Middle), PlayerBindings.Reserved);
        Assert.Equal("Press MMB to drive the {jeep}", hint.Text);
        Assert.Same(hint.Text, hint.Text);
    }
}
