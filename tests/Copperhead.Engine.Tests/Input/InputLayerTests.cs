/*
 * Checks what the input layer reports for keys, mouse, gamepad, named buttons and axes as frames
 * pass. A test sets state on the scripted backend, calls Step to run the layer's update, and then
 * reads the layer; a change on the backend shows only after the next step. Expected axis values
 * follow from the fixture's 0.05 s frame and the stock axis speeds. Tests that replace the current
 * settings store or input layer put the earlier one back in a finally block.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Services;

namespace Copperhead.Engine.Tests.Input;

public class InputLayerTests
{
    public InputLayerTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        Log.Clear();
    }

    // Each case presses something through the backend and reads it back as (held, down, up).
    public static TheoryData<string> Controls => new() { "key Space", "mouse 0", "button motor", "gamepad Jump" };

    /// <summary>
    /// Presses or releases the control that a Controls string names. The default branch serves
    /// "gamepad Jump", so a new string needs its own case here and in Read, or it would quietly
    /// test pad A instead.
    /// </summary>
    private static void Hold(InputFixture f, string control, bool down)
    {
        switch (control)
        {
            case "key Space":
                f.Backend.SetKey(Key.Space, down);
                break;
            case "mouse 0":
                f.Backend.SetMouseButton(MouseButton.Left, down);
                break;
            case "button motor":
                f.Backend.SetKey(Key.C, down);
                break;
            default:
                // Connected before the button is set, because a pad that is not connected feeds
                // nothing into the axes, as the stick test below shows.
                f.Backend.GamepadConnected = true;
                f.Backend.SetGamepadButton(GamepadButton.A, down);
                break;
        }
    }

    /// <summary>
    /// Has to look at what Hold pressed: mouse index 0 is the left button, and the sample bindings
    /// put motor on C and Jump on pad A.
    /// </summary>
    private static (bool Held, bool Down, bool Up) Read(InputFixture f, string control) => control switch
    {
        "key Space" => (f.Layer.GetKey(Key.Space), f.Layer.GetKeyDown(Key.Space), f.Layer.GetKeyUp(Key.Space)),
        "mouse 0" => (f.Layer.GetMouseButton(0), f.Layer.GetMouseButtonDown(0), f.Layer.GetMouseButtonUp(0)),
        "button motor" => (f.Layer.GetButton("motor"), f.Layer.GetButtonDown("motor"), f.Layer.GetButtonUp("motor")),
        _ => (f.Layer.GetButton("Jump"), f.Layer.GetButtonDown("Jump"), f.Layer.GetButtonUp("Jump")),
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_press_reports_down_in_exactly_one_frame_and_up_in_one_frame(string control)
    {
        var f = new InputFixture().Step();
        Assert.Equal((false, false, false), Read(f, control));

        Hold(f, control, true);
        f.Step();
        Assert.Equal((true, true, false), Read(f, control));

        // Holding does not repeat the press, and reading twice in one frame gives the same answer.
        f.Step();
        Assert.Equal((true, false, false), Read(f, control));
        Assert.Equal((true, false, false), Read(f, control));
        f.Step(10);
        Assert.Equal((true, false, false), Read(f, control));

        Hold(f, control, false);
        f.Step();
        Assert.Equal((false, false, true), Read(f, control));
        f.Step();
        Assert.Equal((false, false, false), Read(f, control));

        // A second press after a full release counts as new, so the down report is not spent for
        // good by the first one.
        Hold(f, control, true);
        f.Step();
        Assert.Equal((true, true, false), Read(f, control));
    }

    [Fact]
    public void A_tap_lasts_one_frame_and_a_press_between_updates_is_seen_at_the_next()
    {
        var f = new InputFixture();
        // A tap is pressed and let go before the layer updates, yet it must not be lost: it counts
        // as held for the next frame and as released in the one after.
        f.Backend.Tap(Key.F);
        f.Step();
        Assert.True(f.Layer.GetKeyDown(Key.F));
        f.Step();
        Assert.False(f.Layer.GetKey(Key.F));
        Assert.True(f.Layer.GetKeyUp(Key.F));

        // Nothing moves between updates: the press shows only once the frame begins.
        f.Backend.Press(Key.Tab);
        Assert.False(f.Layer.GetKey(Key.Tab));
        f.Step();
        Assert.True(f.Layer.GetKeyDown(Key.Tab));
    }

    [Fact]
    public void Keyboard_axis_glides_to_one_and_back_to_zero_while_raw_jumps()
    {
        var f = new InputFixture();
        f.Backend.Press(Key.D);
        // The axis climbs 3 per second: 4 frames of 0.05 s give 0.2 s, and 0.2 * 3 = 0.6. Raw
        // skips the climb and reads 1.
        f.Step(4);
        Assert.Equal(0.6f, f.Layer.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, f.Layer.GetAxisRaw("Horizontal"));

        // Four more frames would make 1.2, so this also checks that the value stops at exactly 1.
        f.Step(4);
        Assert.Equal(1f, f.Layer.GetAxis("Horizontal"));

        f.Backend.Release(Key.D);
        // With no key held the axis falls at 3 per second too: 1 - 0.1 * 3 = 0.7.
        f.Step(2);
        Assert.Equal(0.7f, f.Layer.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, f.Layer.GetAxisRaw("Horizontal"));
        // Six frames could take off 0.9 from the remaining 0.7; the axis must stop at 0 and not
        // swing to -0.2.
        f.Step(6);
        Assert.Equal(0f, f.Layer.GetAxis("Horizontal"));
    }

    [Fact]
    public void Reversing_a_keyboard_axis_snaps_through_zero_and_opposite_keys_cancel()
    {
        var f = new InputFixture();
        f.Backend.Press(Key.W);
        // Ten frames are more than the seven needed to reach 1, so the reversal starts from the
        // full value.
        f.Step(10);
        f.Backend.Release(Key.W);
        f.Backend.Press(Key.Down);
        f.Step();
        // The value drops to 0 as the direction flips and then moves one frame: -(0.05 * 3) =
        // -0.15. Without the snap it would still be 0.85.
        Assert.Equal(-0.15f, f.Layer.GetAxis("Vertical"), 4);
        Assert.Equal(-1f, f.Layer.GetAxisRaw("Vertical"));

        // Up and Down are now both held, so the two directions sum to 0. Up is the second key of
        // the same axis direction as W.
        f.Backend.Press(Key.Up);
        f.Step();
        Assert.Equal(0f, f.Layer.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Mouse_axes_follow_this_frames_motion_only()
    {
        var f = new InputFixture();
        // The look axes take mouse motion only while the cursor is locked; unlocked, the
        // expectations for Mouse X and Mouse Y would read 0.
        f.Backend.CursorLocked = true;
        f.Backend.SetMouseDelta(new Vector2(10f, -20f));
        f.Backend.SetWheel(-2f);
        f.Backend.SetMousePosition(new Vector2(640f, 360f));
        f.Step();

        // Mouse motion is scaled by 0.03, so 10 gives 0.3. It is not multiplied by the frame time,
        // since it is already a distance.
        Assert.Equal(0.3f, f.Layer.GetAxis("Mouse X"), 5);
        // The pointer moved up the screen: the look axis is positive.
        Assert.Equal(0.6f, f.Layer.GetAxis("Mouse Y"), 5);
        // Raw matches the plain value because mouse motion is not smoothed.
        Assert.Equal(0.6f, f.Layer.GetAxisRaw("Mouse Y"), 5);
        // The wheel is scaled by 0.1 on the axis, while MouseScrollDelta below gives the unscaled
        // -2.
        Assert.Equal(-0.2f, f.Layer.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(new Vector2(0f, -2f), f.Layer.MouseScrollDelta);
        Assert.Equal(new Vector2(640f, 360f), f.Layer.MousePosition);

        // No new motion was set, so the deltas read 0, but the pointer position is a state and
        // stays.
        f.Step();
        Assert.Equal(0f, f.Layer.GetAxis("Mouse X"));
        Assert.Equal(0f, f.Layer.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(new Vector2(640f, 360f), f.Layer.MousePosition);
    }

    [Fact]
    public void A_free_cursor_moves_the_pointer_but_not_the_look_axes()
    {
        var f = new InputFixture();
        f.Backend.GamepadConnected = true;
        f.Backend.SetGamepadAxis(GamepadAxis.RightStickX, 0.5f);
        f.Backend.SetMouseDelta(new Vector2(-100f, 0f));
        f.Backend.SetWheel(1f);
        f.Step();

        // The pointer's motion is still there for menus, and the wheel and the stick still count.
        Assert.Equal(new Vector2(-100f, 0f), f.Layer.MouseDelta);
        // The 0.5 comes from the stick alone. Had the mouse counted, -100 * 0.03 = -3 would have
        // won as the stronger value, as it does below once the cursor is locked.
        Assert.Equal(0.5f, f.Layer.GetAxis("Mouse X"));
        Assert.Equal(0f, f.Layer.GetAxis("Mouse Y"));
        Assert.Equal(0.1f, f.Layer.GetAxis("Mouse ScrollWheel"), 5);

        f.Backend.CursorLocked = true;
        f.Backend.SetMouseDelta(new Vector2(-100f, 0f));
        f.Step();
        Assert.Equal(-3f, f.Layer.GetAxis("Mouse X"), 5);
    }

    [Theory]
    [InlineData(2f, 2f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 1f, true)]
    [InlineData(1000f, 1f, true)]
    public void The_settings_store_scales_the_mouse_look_and_an_absurd_value_is_refused_once(float stored, float factor, bool refused)
    {
        SettingsStore before = SettingsStore.Current;
        try
        {
            // A fresh store keeps the case's value apart from whatever the current store holds.
            SettingsStore.Current = new SettingsStore(null);
            SettingsStore.Current.SetFloat(InputLayer.MouseSensitivityKey, stored);
            var f = new InputFixture();
            f.Backend.CursorLocked = true;
            // Three frames show that a refused value is warned about once and not in each frame.
            // Motion and wheel are set again every time because they last a single frame.
            for (int i = 0; i < 3; i++)
            {
                f.Backend.SetMouseDelta(new Vector2(10f, 10f));
                f.Backend.SetWheel(1f);
                f.Step();
                // A stored 2 gives 0.3 * 2 = 0.6, while a refused 0, -1 or 1000 counts as 1 and
                // gives 0.3. The wheel below is not scaled by the setting.
                Assert.Equal(0.3f * factor, f.Layer.GetAxis("Mouse X"), 5);
                Assert.Equal(-0.3f * factor, f.Layer.GetAxis("Mouse Y"), 5);
                Assert.Equal(0.1f, f.Layer.GetAxis("Mouse ScrollWheel"), 5);
            }

            Assert.Equal(refused ? 1 : 0, Log.Count(LogLevel.Warning, InputLayer.MouseSensitivityKey));

            // A change made while playing takes effect in the next frame.
            SettingsStore.Current.SetFloat(InputLayer.MouseSensitivityKey, 3f);
            // 10 * 0.03 * 3 = 0.9, also in the cases where the earlier value was refused.
            f.Backend.SetMouseDelta(new Vector2(10f, 0f));
            f.Step();
            Assert.Equal(0.9f, f.Layer.GetAxis("Mouse X"), 5);
        }
        finally
        {
            // In a finally block so that a failed assertion cannot leave the test's store in
            // place.
            SettingsStore.Current = before;
        }
    }

    [Fact]
    public void A_button_bound_to_press_while_held_reports_a_press_every_frame_it_is_held()
    {
        var f = new InputFixture();
        f.Backend.GamepadConnected = true;
        f.Step();
        Assert.False(f.Layer.GetButtonDown("run"));

        f.Backend.Press(Key.LeftShift);
        for (int i = 0; i < 5; i++)
        {
            // Frame rates of 30, 80, 130, 180 and 230 per second: the repeated press must come
            // once per frame, whatever the frame's length.
            f.Step(1, dt: 1f / (30 + 50 * i));
            Assert.Equal((true, true, false), (f.Layer.GetButton("run"), f.Layer.GetButtonDown("run"), f.Layer.GetButtonUp("run")));
        }

        // Its release is still one frame's news, and a quick tap is one press.
        f.Backend.Release(Key.LeftShift);
        f.Step();
        Assert.Equal((false, false, true), (f.Layer.GetButton("run"), f.Layer.GetButtonDown("run"), f.Layer.GetButtonUp("run")));
        f.Step();
        Assert.False(f.Layer.GetButtonUp("run"));
        f.Backend.Tap(Key.LeftShift);
        f.Step();
        Assert.True(f.Layer.GetButtonDown("run"));
        f.Step();
        Assert.False(f.Layer.GetButtonDown("run"));

        // The gamepad's run button (pressing the left stick in) likewise.
        f.Backend.Press(GamepadButton.LeftStick);
        // The third frame of holding still reports a press, which a button without PressWhileHeld
        // would not.
        f.Step(3);
        Assert.True(f.Layer.GetButtonDown("run"));
    }

    [Fact]
    public void A_mouse_click_between_two_frames_is_one_press_of_the_button_and_its_named_buttons()
    {
        var f = new InputFixture().Step();
        f.Backend.Tap(MouseButton.Left);
        f.Backend.Tap(MouseButton.Right);
        f.Step();
        Assert.True(f.Layer.GetMouseButtonDown(0));
        Assert.True(f.Layer.GetMouseButtonDown(1));
        Assert.True(f.Layer.GetButtonDown("Fire"));
        Assert.True(f.Layer.GetButtonDown("Aim"));

        f.Step();
        // The click was over before the frame that showed it, so the very next frame is already
        // the release.
        Assert.Equal((false, false, true), (f.Layer.GetMouseButton(0), f.Layer.GetMouseButtonDown(0), f.Layer.GetMouseButtonUp(0)));
        Assert.True(f.Layer.GetButtonUp("Fire"));
        f.Step();
        Assert.False(f.Layer.GetButtonDown("Fire") || f.Layer.GetButtonUp("Fire"));
    }

    [Fact]
    public void Gamepad_sticks_feed_axes_outside_the_dead_zone_and_only_while_connected()
    {
        var f = new InputFixture();
        f.Backend.SetGamepadAxis(GamepadAxis.LeftStickX, 0.5f);
        f.Step();
        // The stick is pushed but no pad is connected yet, so the axis ignores it.
        Assert.Equal(0f, f.Layer.GetAxis("Horizontal"));

        f.Backend.GamepadConnected = true;
        f.Step();
        // The stick's value arrives at once and unscaled: there is no glide as with keys, and no
        // stretching of the range beyond the dead zone.
        Assert.Equal(0.5f, f.Layer.GetAxis("Horizontal"));
        Assert.Equal(0.5f, f.Layer.GetAxisRaw("Horizontal"));

        // A small push of 0.1 falls inside the dead zone and reads as exactly 0.
        f.Backend.SetGamepadAxis(GamepadAxis.LeftStickX, -0.1f);
        f.Step();
        Assert.Equal(0f, f.Layer.GetAxis("Horizontal"));

        // The stronger of keys and stick wins.
        f.Backend.SetGamepadAxis(GamepadAxis.LeftStickX, -0.8f);
        f.Backend.Press(Key.D);
        f.Step();
        // After one frame the D key has glided only to 0.15, so the stick's -0.8 is larger in size
        // and wins.
        Assert.Equal(-0.8f, f.Layer.GetAxis("Horizontal"));
        // Raw takes the key at its full 1, which beats 0.8, so the two readings differ even in
        // sign.
        Assert.Equal(1f, f.Layer.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Scripted_axes_and_buttons_stand_in_for_on_screen_controls()
    {
        var f = new InputFixture();
        f.Backend.Press(Key.D);
        // A scripted axis replaces the other sources instead of competing with them: D is held,
        // and raw would otherwise read 1.
        f.Backend.SetAxis("Horizontal", 0.5f);
        f.Backend.SetButton("Fire", true);
        f.Step();
        Assert.Equal(0.5f, f.Layer.GetAxis("Horizontal"));
        Assert.Equal(0.5f, f.Layer.GetAxisRaw("Horizontal"));
        Assert.True(f.Layer.GetButtonDown("Fire"));
        f.Step();
        Assert.False(f.Layer.GetButtonDown("Fire"));
        Assert.True(f.Layer.GetButton("Fire"));

        // Clearing hands the axis back to the keys; setting it to 0 instead would go on overriding
        // the held D.
        f.Backend.ClearAxis("Horizontal");
        f.Backend.SetButton("Fire", false);
        f.Step();
        Assert.Equal(1f, f.Layer.GetAxisRaw("Horizontal"));
        Assert.True(f.Layer.GetButtonUp("Fire"));
    }

    [Fact]
    public void An_unknown_name_reads_as_nothing_and_is_reported_once()
    {
        var f = new InputFixture().Step();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0f, f.Layer.GetAxis("Mouse Z"));
            Assert.Equal(0f, f.Layer.GetAxisRaw("Mouse Z"));
            Assert.False(f.Layer.GetButtonDown("Fire2"));
            // Names are case-sensitive: the sample bindings have "run", so "Run" is unknown.
            Assert.False(f.Layer.GetButton("Run"));
            f.Step();
        }

        Assert.Equal(1, Log.Count(LogLevel.Error, "\"Mouse Z\""));
        Assert.Equal(1, Log.Count(LogLevel.Error, "\"Fire2\""));
        Assert.Equal(1, Log.Count(LogLevel.Error, "\"Run\""));
        // GetAxis and GetAxisRaw share one report for "Mouse Z", so three unknown names leave
        // three lines after twelve reads.
        Assert.Equal(3, Array.FindAll(Log.Entries, e => e.Message.StartsWith("Input:", StringComparison.Ordinal)).Length);
    }

    [Fact]
    public void Cursor_state_goes_to_the_backend_and_the_facade_reads_the_current_layer()
    {
        InputLayer before = Copperhead.Engine.Input.Input.Current;
        try
        {
            var f = new InputFixture();
            // The static facade forwards to whichever layer is current, so the fixture's layer
            // must be set before the cursor properties are touched.
            Copperhead.Engine.Input.Input.Current = f.Layer;
            Copperhead.Engine.Input.Input.CursorLocked = true;
            Copperhead.Engine.Input.Input.CursorVisible = false;
            Assert.True(f.Backend.CursorLocked);
            Assert.False(f.Backend.CursorVisible);

            f.Backend.Press(Key.Escape);
            f.Step();
            Assert.True(Copperhead.Engine.Input.Input.GetKeyDown(Key.Escape));
        }
        finally
        {
            Copperhead.Engine.Input.Input.Current = before;
        }
    }
}
