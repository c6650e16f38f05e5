/*
 * Checks gamepad keys, the bindings that make a pad button act as a keyboard key. One test drives
 * the fixture's backend and layer frame by frame over the sample bindings, where pad A stands for
 * Space; the other feeds JSON text straight to the bindings parser.
 */
using Copperhead.Engine.Input;

namespace Copperhead.Engine.Tests.Input;

public class GamepadKeyTests
{
    // Each test runs on an engine of its own.
    public GamepadKeyTests() => _ = new HeadlessRunner();

    [Fact]
    public void A_gamepad_button_presses_the_key_it_stands_for_with_one_press_report()
    {
        var f = new InputFixture();
        f.Backend.GamepadConnected = true;
        f.Backend.Press(GamepadButton.A);
        f.Step();
        Assert.True(f.Layer.GetKeyDown(Key.Space));
        Assert.True(f.Layer.GetKey(Key.Space));
        // Second frame with A still held: the key stays held, but its down report is over.
        f.Step();
        Assert.False(f.Layer.GetKeyDown(Key.Space));
        Assert.True(f.Layer.GetKey(Key.Space));
        f.Backend.Release(GamepadButton.A);
        f.Step();
        Assert.True(f.Layer.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Gamepad_keys_load_from_the_file_and_a_bad_entry_names_the_problem()
    {
        Assert.True(Copperhead.Engine.Serialization.InputBindingsFile.TryParse("""{ "axes": [], "buttons": [], "gamepadKeys": [ { "gamepad": "X", "key": "F" } ] }""", out var b, out _));
        Assert.Equal(new GamepadKey(GamepadButton.X, Key.F), Assert.Single(b!.GamepadKeys));
        // A failed parse hands back its reason through the last out argument, here naming the
        // missing field.
        Assert.False(Copperhead.Engine.Serialization.InputBindingsFile.TryParse("""{ "gamepadKeys": [ { "gamepad": "X" } ] }""", out _, out var problem));
        Assert.Contains("\"key\"", problem);
        Assert.False(Copperhead.Engine.Serialization.InputBindingsFile.TryParse("""{ "gamepadKeys": [ { "gamepad": "Nope", "key": "F" } ] }""", out _, out problem));
        Assert.Contains("Nope", problem);
    }
}
