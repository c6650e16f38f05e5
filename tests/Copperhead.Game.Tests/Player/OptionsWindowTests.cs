/*
 * Plays the options window with scripted mouse, keyboard and gamepad input and checks what it
 * shows, applies and stores. The constructor builds a weapon rig with a menu in it and takes the
 * window from that menu. Each helper changes the input backend and then runs frames, because input
 * and drawing only take effect when a frame runs. Results are read from the window itself, from
 * the GUI commands last drawn, and from PlayerOptions.Current and SettingsStore.Current.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Services;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Hud;
using Copperhead.Game.Tests.Weapons;
using Copperhead.Game.Weapons;

namespace Copperhead.Game.Tests.Player;

/// <summary>The options window opened from the in-game menu, driven by the mouse, the keyboard alone and the gamepad alone.</summary>
public class OptionsWindowTests
{
    private readonly WeaponRig _rig;
    private readonly MainMenu _menu;
    private readonly OptionsWindow _options;

    public OptionsWindowTests()
    {
        _rig = new WeaponRig();
        _rig.Weapon("MG", gunType.MACHINE_GUN).machineGun.bullet = WeaponRig.BulletTemplate();
        _menu = WeaponRig.Child(_rig.Root, "Menu", Vector3.Zero).AddComponent<MainMenu>();
        _rig.Place();
        _rig.Step(2);
        // Read after the two frames above; every test relies on the menu having its window by now.
        _options = _menu.Options!;
    }

    private ScriptedInputBackend Backend => _rig.Run.InputBackend;

    /// <summary>
    /// The position comes from the drawn button, so the label must already be on screen, and only
    /// once. The pointer rests there for a frame before the press.
    /// </summary>
    private void Click(string text)
    {
        var button = HudProbe.Single(_rig.Run, text);
        Backend.SetMousePosition(button.Rect.Center);
        _rig.Step();
        _rig.Click(MouseButton.Left);
    }

    // A frame between taps, so two taps of one key are two presses.
    private void Tap(Key key)
    {
        _rig.TapKey(key);
        _rig.Step();
    }

    /// <summary>
    /// The press and the release each get a frame of their own, so two taps of the same button
    /// count as two presses.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        Backend.GamepadConnected = true;
        Backend.Press(button);
        _rig.Step();
        Backend.Release(button);
        _rig.Step();
    }

    /// <summary>
    /// Looks at what was drawn, not at the menu's state, so the tests run a frame after a change
    /// before they read it.
    /// </summary>
    private bool MenuWindowShown => HudProbe.Commands(_rig.Run).Any(c => c.Kind == GuiCommandKind.Window && c.Text == "Main Menu");

    [Fact]
    public void Options_opens_from_the_menu_in_place_of_its_windows_and_escape_closes_only_the_options()
    {
        Click("Options");
        Assert.True(_options.IsOpen);
        _rig.Step();
        Assert.False(MenuWindowShown);
        // The kind is checked as well because the menu's button carries the same text as the
        // window's title.
        Assert.Single(HudProbe.WithText(_rig.Run, "Options"), c => c.Kind == GuiCommandKind.Window);

        Tap(Key.Escape);
        Assert.False(_options.IsOpen);
        _rig.Step();
        Assert.True(_menu.IsOpen);
        Assert.True(MenuWindowShown);

        // Tab while the options are open is the window's too.
        Click("Options");
        Tap(Key.Tab);
        Assert.True(_menu.IsOpen);
        Assert.True(_options.IsOpen);
        Click("Close");
        Assert.False(_options.IsOpen);
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void The_keyboard_alone_changes_values_pages_and_keys()
    {
        _options.Open();
        _rig.Step();
        Tap(Key.Down);
        Assert.Equal(0, _options.Focus);
        Tap(Key.Right);
        Assert.True(PlayerOptions.Current.MouseSensitivity > 1f);
        Tap(Key.Left);
        // The first Left takes back the step to the right, and the second goes below the starting
        // value of 1.
        Tap(Key.Left);
        Assert.True(PlayerOptions.Current.MouseSensitivity < 1f);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(PlayerOptions.Current.InvertY);

        // Up past the first line is the page row, where left and right change the page.
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal(-1, _options.Focus);
        Tap(Key.Right);
        Assert.Equal(1, _options.Page);
        Tap(Key.Down);
        Assert.Equal("Fire", _options.Rows[0].Action);
        Tap(Key.Enter);
        Assert.Equal("Fire", _options.Listening);
        // While the window is listening, the next key pressed becomes the binding instead of
        // acting on the window.
        Tap(Key.F5);
        Assert.Null(_options.Listening);
        Assert.Equal("Fire is now on F5", _options.Message);
        Assert.Contains("F5 - fire", _menu.HelpInForce());
        // The pad's binding is stored beside the key, so giving the action a new key must leave
        // the pad part in place.
        Assert.Equal("Key:F5,Pad:RightTrigger", SettingsStore.Current.GetString("input.Fire"));

        // A key the game keeps is refused and Escape gives up waiting without leaving the window.
        Tap(Key.Down);
        Tap(Key.Enter);
        // The first Enter starts the wait, and this one is offered as the new key and refused.
        Tap(Key.Enter);
        Assert.Equal("Enter is kept for the menus", _options.Message);
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Null(_options.Listening);
        Assert.True(_options.IsOpen);
        // Neither the refused key nor the abandoned wait may change the binding that was there.
        Assert.Equal("RMB", PlayerBindings.KeyOf(Input.Current, "Aim"));
    }

    [Fact]
    public void Dragging_the_sensitivity_slider_applies_it_at_every_step_of_the_drag()
    {
        _options.Open();
        _rig.Step();
        var bar = _options.ControlRect(0);
        // Two units inside the left edge, so that the press surely lands on the bar and starts the
        // drag.
        Backend.SetMousePosition(new Vector2(bar.X + 2f, bar.Center.Y));
        _rig.Step();
        Backend.Press(MouseButton.Left);
        _rig.Step();
        Assert.Equal(0.1f, PlayerOptions.Current.MouseSensitivity, 3);
        float last = 0f;
        for (int i = 1; i <= 4; i++)
        {
            // Moves in quarters of the bar's width; the fourth step is exactly on the right edge,
            // where the value must be the full 10.
            Backend.SetMousePosition(new Vector2(bar.X + bar.Width * i / 4f, bar.Center.Y));
            _rig.Step();
            float now = PlayerOptions.Current.MouseSensitivity;
            Assert.True(now > last, $"step {i}: {now} after {last}");
            last = now;
        }
        Assert.Equal(10f, last, 3);
        // The button is still down here, so the store is written during the drag and not only on
        // release.
        Assert.Equal(10f, SettingsStore.Current.GetFloat(InputLayer.MouseSensitivityKey), 3);
        Backend.Release(MouseButton.Left);
        _rig.Step();
        // With the button up, moving to the low end of the bar must leave the value at 10.
        Backend.SetMousePosition(new Vector2(bar.X, bar.Center.Y));
        _rig.Step();
        Assert.Equal(10f, PlayerOptions.Current.MouseSensitivity, 3);
        Assert.Single(HudProbe.WithText(_rig.Run, "10.00x"));
    }

    [Fact]
    public void The_click_that_opens_the_options_over_a_slider_neither_drags_it_nor_moves_the_keyboard()
    {
        var button = HudProbe.Single(_rig.Run, "Options").Rect;
        // The window is still closed, but its rows and rectangles can already be asked for. First
        // throws if no slider lies under the button, so a changed layout fails here instead of
        // passing without testing anything.
        int row = Enumerable.Range(0, _options.Rows.Count)
            .First(i => _options.Rows[i].Kind == OptionsRowKind.Slider && _options.ControlRect(i).Overlaps(button));
        var bar = _options.ControlRect(row);
        // Four units right of whichever left edge is further right: with edges at 100 and 140 the
        // spot is at 144. The assertion below confirms that it lies in both rectangles.
        var spot = new Vector2(MathF.Max(bar.X, button.X) + 4f, bar.Center.Y);
        Assert.True(button.Contains(spot) && bar.Contains(spot), $"the spot {spot} should be on the button {button} and the bar {bar}");
        float before = PlayerOptions.Current.Get(_options.Rows[row].Setting!);

        Backend.SetMousePosition(spot);
        _rig.Step();
        Backend.Press(MouseButton.Left);
        _rig.Step();
        // The window opens on the press, while the button is still down over the slider.
        Assert.True(_options.IsOpen);
        // Holding the button for these frames is what would drag the slider if the opening press
        // were taken as a grab.
        _rig.Step(3);
        Backend.Release(MouseButton.Left);
        _rig.Step();

        Assert.Equal(before, PlayerOptions.Current.Get(_options.Rows[row].Setting!));
        Assert.Equal(-1, _options.Focus);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal(1, _options.Focus);
    }

    [Fact]
    public void The_menus_P_and_the_options_full_screen_are_one_switch_kept_for_the_next_start()
    {
        Click("Start Game");
        Tap(Key.P);
        Assert.True(Engine.Rendering.Screen.FullScreen);
        Assert.True(PlayerOptions.Current.FullScreen);
        Assert.Equal(1, SettingsStore.Current.GetInt(PlayerOptions.FullScreenSetting.Key));
        Tap(Key.P);
        Assert.False(PlayerOptions.Current.FullScreen);

        // The options' switch goes full screen at the chosen size.
        Tap(Key.Tab);
        _options.Open();
        _options.ShowPage(3);
        _rig.Step();
        // The resolution line's "<": one size down from the window's 1280 x 720.
        var choice = _options.ControlRect(1);
        // Ten units in from the left edge falls on the "<" part of the control.
        Backend.SetMousePosition(new Vector2(choice.X + 10f, choice.Center.Y));
        _rig.Step();
        _rig.Click(MouseButton.Left);
        Assert.Equal((1024, 768, false), (Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height, Engine.Rendering.Screen.FullScreen));
        _rig.Step();
        Backend.SetMousePosition(_options.ControlRect(0).Center);
        _rig.Step();
        _rig.Click(MouseButton.Left);
        // Going full screen must keep the size chosen while windowed, which is why both steps are
        // done in this order.
        Assert.Equal((1024, 768, true), (Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height, Engine.Rendering.Screen.FullScreen));
        Assert.Equal("1024x768", SettingsStore.Current.GetString(PlayerOptions.ResolutionKey));
    }

    [Fact]
    public void A_gamepad_alone_moves_through_the_window_and_closes_it()
    {
        _options.Open();
        _rig.Step();
        Tap(GamepadButton.DpadRight);
        Tap(GamepadButton.DpadRight);
        Assert.Equal(2, _options.Page);
        Tap(GamepadButton.DpadDown);
        Tap(GamepadButton.DpadDown);
        Tap(GamepadButton.DpadLeft);
        Assert.Equal(95, PlayerOptions.Current.EffectsVolume);
        Tap(GamepadButton.B);
        Assert.False(_options.IsOpen);
    }
}
