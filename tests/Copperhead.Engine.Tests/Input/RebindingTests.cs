/*
 * Checks how a player's rebindings change the layer, are refused, are stored and come back. Rebind
 * replaces or swaps controls and writes the changed actions to the current settings store under
 * "input." plus the action name; a new layer reads them at its first frame. Every test therefore
 * starts with a fresh store, which Dispose swaps for the earlier one, and a stored value must be
 * set before the first step.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Services;

namespace Copperhead.Engine.Tests.Input;

/// <summary>A player's own bindings: swapped or refused, reset, kept in the settings store and read back.</summary>
public class RebindingTests : IDisposable
{
    private readonly SettingsStore _before;
    /// <summary>
    /// Keys that Rebind must refuse, each with the words that finish its message, as in "Tab is
    /// kept for the menu".
    /// </summary>
    private readonly Dictionary<Key, string> _reserved = new() { [Key.Tab] = "the menu", [Key.Escape] = "the menu" };

    public RebindingTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        // Taken after the new engine is made and before the store is replaced, so Dispose restores
        // the store that was current in between.
        _before = SettingsStore.Current;
        Log.Clear();
        SettingsStore.Current = new SettingsStore(null);
    }

    public void Dispose() => SettingsStore.Current = _before;

    /// <summary>
    /// Joins an action's controls in their order, which matters: the first is the primary one that
    /// a rebind replaces.
    /// </summary>
    private static string Controls(InputLayer layer, string action) =>
        string.Join(" ", layer.GetControls(action).Select(c => c.DisplayName));

    [Fact]
    public void The_actions_are_the_buttons_and_the_keyed_axis_directions()
    {
        var f = new InputFixture();
        // Buttons come first in binding order, then each keyed axis as plus and minus. The mouse
        // axes have no keys and so offer no direction to bind.
        Assert.Equal(["Fire", "Aim", "run", "motor", "Jump", "Horizontal+", "Horizontal-", "Vertical+", "Vertical-"], f.Layer.BindableActions);
        Assert.Equal("LMB Pad Right Trigger", Controls(f.Layer, "Fire"));
        Assert.Equal("D Right", Controls(f.Layer, "Horizontal+"));
    }

    /// <summary>
    /// A row's last column lists actions as name=controls, split by "|". Jump taking C shows a
    /// swap: Jump had Space and motor had C, so motor receives Space, and both keep their pad
    /// buttons. The message is empty when no other action changed.
    /// </summary>
    [Theory]
    // A free key replaces the primary desk control; the pad's stays.
    [InlineData("Fire", "Key:F5", true, "", "Fire=F5 Pad Right Trigger|Aim=RMB Pad Left Trigger")]
    // A key another action holds is swapped with this action's primary control.
    [InlineData("Jump", "Key:C", true, "motor is now on Space", "Jump=C Pad A|motor=Space Pad B")]
    [InlineData("Fire", "Mouse:Right", true, "Aim is now on LMB", "Fire=RMB Pad Right Trigger|Aim=LMB Pad Left Trigger")]
    [InlineData("Jump", "Pad:B", true, "motor is now on Pad A", "Jump=Space Pad B|motor=C Pad A")]
    // An axis direction swaps keys with another, even its own opposite; its secondary key moves to the front.
    [InlineData("Horizontal+", "Key:A", true, "Horizontal- is now on D", "Horizontal+=A Right|Horizontal-=D Left")]
    [InlineData("Horizontal+", "Key:Right", true, "", "Horizontal+=Right D")]
    // Refused: a reserved key, a key whose holder cannot take a mouse button, a mouse button for a direction.
    [InlineData("Fire", "Key:Tab", false, "Tab is kept for the menu", "Fire=LMB Pad Right Trigger")]
    [InlineData("Fire", "Key:W", false, "W is already bound to Vertical+", "Fire=LMB Pad Right Trigger|Vertical+=W Up")]
    [InlineData("Vertical+", "Mouse:Left", false, "Vertical+ takes keys only", "Vertical+=W Up|Fire=LMB Pad Right Trigger")]
    public void A_control_is_bound_swapped_or_refused(string action, string control, bool done, string message, string expected)
    {
        // One step first, so that the layer has done its first-frame reading of the store before
        // the rebind.
        var f = new InputFixture().Step();
        Assert.True(InputControl.TryParse(control, out var c));
        var result = f.Layer.Rebind(action, c, _reserved);
        Assert.Equal(done, result.Done);
        Assert.Equal(message, result.Message);
        foreach (string pair in expected.Split('|'))
        {
            string[] parts = pair.Split('=');
            // For a refused row these are the controls from before, which shows that a refusal
            // changes neither action.
            Assert.Equal(parts[1], Controls(f.Layer, parts[0]));
        }
    }

    [Fact]
    public void A_rebound_button_answers_to_its_new_key_only_and_reset_gives_the_old_back()
    {
        var f = new InputFixture().Step();
        f.Layer.Rebind("Fire", InputControl.Of(Key.F5));
        f.Backend.SetMouseButton(MouseButton.Left, true);
        f.Step();
        Assert.False(f.Layer.GetButton("Fire"));
        f.Backend.SetMouseButton(MouseButton.Left, false);
        f.Backend.SetKey(Key.F5, true);
        f.Step();
        Assert.True(f.Layer.GetButtonDown("Fire"));

        f.Layer.ResetBindings();
        // F5 is still held down, so the button reading false shows that the reset took the key
        // away from Fire.
        f.Step();
        Assert.False(f.Layer.GetButton("Fire"));
        Assert.False(SettingsStore.Current.HasKey("input.Fire"));
    }

    [Fact]
    public void Rebound_controls_are_kept_in_the_store_and_a_new_layer_reads_them_at_its_first_frame()
    {
        var f = new InputFixture().Step();
        f.Layer.Rebind("Jump", InputControl.Of(Key.C));
        f.Layer.Rebind("Vertical+", InputControl.Of(Key.I));
        // The whole control list is stored, including the pad button that was not rebound. The
        // swap changed motor as well, so it has its own entry, while the untouched Fire has none.
        Assert.Equal("Key:C,Pad:A", SettingsStore.Current.GetString("input.Jump"));
        Assert.Equal("Key:Space,Pad:B", SettingsStore.Current.GetString("input.motor"));
        Assert.False(SettingsStore.Current.HasKey("input.Fire"));

        var again = new InputFixture();
        again.Backend.SetKey(Key.I, true);
        again.Step();
        Assert.Equal("C Pad A", Controls(again.Layer, "Jump"));
        Assert.Equal("I Up", Controls(again.Layer, "Vertical+"));
        Assert.Equal(1f, again.Layer.GetAxisRaw("Vertical"));
    }

    /// <summary>
    /// Key:42 must fail although a plain enum parse accepts numbers. In the last row one good
    /// control does not save the entry: a single bad part discards the whole list.
    /// </summary>
    [Theory]
    [InlineData("Key:Nonsense")]
    [InlineData("Key:42")]
    [InlineData("")]
    [InlineData("Mouse:Left,Key:")]
    public void A_damaged_stored_binding_leaves_the_action_as_the_file_binds_it_with_a_warning(string stored)
    {
        SettingsStore.Current.SetString("input.Fire", stored);
        // This one parses well but cannot be used, since an axis direction takes keys only; it
        // gets the same fallback and warning.
        SettingsStore.Current.SetString("input.Vertical+", "Mouse:Left");
        var f = new InputFixture().Step();
        Assert.Equal("LMB Pad Right Trigger", Controls(f.Layer, "Fire"));
        Assert.Equal("W Up", Controls(f.Layer, "Vertical+"));
        Assert.Equal(1, Log.Count(LogLevel.Warning, "\"input.Fire\""));
        Assert.Equal(1, Log.Count(LogLevel.Warning, "\"input.Vertical+\""));
        // The store keeps what it held until the player binds again.
        Assert.Equal(stored, SettingsStore.Current.GetString("input.Fire"));
    }

    [Fact]
    public void A_consumed_key_goes_down_for_no_one_else_this_frame_and_not_again_while_held()
    {
        var f = new InputFixture();
        f.Backend.SetKey(Key.Escape, true);
        f.Step();
        Assert.True(f.Layer.GetKeyDown(Key.Escape));
        f.Layer.ConsumeKey(Key.Escape);
        Assert.False(f.Layer.GetKeyDown(Key.Escape));
        f.Step();
        Assert.False(f.Layer.GetKeyDown(Key.Escape));
        // Consuming removes the down report alone; the key still reads as held.
        Assert.True(f.Layer.GetKey(Key.Escape));
    }

    [Fact]
    public void The_first_control_pressed_this_frame_is_reported_for_a_menu_waiting_for_one()
    {
        var f = new InputFixture();
        f.Step();
        Assert.False(f.Layer.TryGetPressedControl(out _));
        f.Backend.GamepadConnected = true;
        f.Backend.SetGamepadButton(GamepadButton.Y, true);
        f.Step();
        Assert.True(f.Layer.TryGetPressedControl(out var pad));
        Assert.Equal(InputControl.Of(GamepadButton.Y), pad);
        Assert.True(f.Layer.GetGamepadButtonDown(GamepadButton.Y));
        // Y is still held but no longer newly pressed, so a waiting menu would not take it a
        // second time. It stays down below, where A must be the one reported.
        f.Step();
        Assert.False(f.Layer.TryGetPressedControl(out _));
        Assert.False(f.Layer.GetGamepadButtonDown(GamepadButton.Y));

        // Pad A also presses Space (a gamepad key): the pad's own button is what was pressed.
        f.Backend.SetGamepadButton(GamepadButton.A, true);
        f.Step();
        Assert.True(f.Layer.GetKeyDown(Key.Space));
        Assert.True(f.Layer.TryGetPressedControl(out var a));
        Assert.Equal(InputControl.Of(GamepadButton.A), a);
    }
}
