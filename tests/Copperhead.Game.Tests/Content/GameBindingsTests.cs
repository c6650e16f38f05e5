/*
 * Guards the game's input bindings, which exist twice: in the shipped file and in
 * GameBindings.Defaults(). The first test loads the file, turns both sets into text through
 * Describe and compares them whole. The second builds an engine without content and presses real
 * keys, so it covers the built-in copy on its own.
 */
using System.Text;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Serialization;

namespace Copperhead.Game.Tests.Content;

/// <summary>The game's bindings: the shipped file and the built-in copy agree, and engines built for the game get them.</summary>
public class GameBindingsTests
{
    private static string Root => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");

    // A plain text picture of every binding, so two sets can be compared as a whole.
    private static string Describe(InputBindings bindings)
    {
        // Two sets count as equal when their texts are equal, so a binding property left out here
        // could differ without failing the test. Order matters too, as lines follow the order of
        // the lists.
        var text = new StringBuilder();
        foreach (AxisBinding a in bindings.Axes)
        {
            text.AppendLine($"axis {a.Name}: +{string.Join(",", a.PositiveKeys)} -{string.Join(",", a.NegativeKeys)} " +
                $"s{a.Sensitivity} g{a.Gravity} snap {a.Snap} mouse {a.Mouse}*{a.MouseSensitivity} locked {a.OnlyWhileLocked} pad {a.Gamepad}*{a.GamepadSensitivity} dz{a.DeadZone} inv {a.Invert}");
        }
        foreach (ButtonBinding b in bindings.Buttons)
        {
            text.AppendLine($"button {b.Name}: {string.Join(",", b.Keys)} | {string.Join(",", b.MouseButtons)} | {string.Join(",", b.GamepadButtons)} held {b.PressWhileHeld}");
        }
        foreach (GamepadKey k in bindings.GamepadKeys)
        {
            text.AppendLine($"pad {k.Button} -> {k.Key}");
        }
        return text.ToString();
    }

    [Fact]
    public void The_shipped_bindings_file_loads_cleanly_and_matches_the_built_in_set()
    {
        // The log is static, so older "Input:" lines must go first. The check on it is needed
        // because Load is handed the defaults: a refused file that fell back to them would match
        // perfectly.
        Log.Clear();
        var loaded = InputBindingsFile.Load(Path.Combine(Root, EngineHost.InputFile), GameBindings.Defaults());

        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("Input:", StringComparison.Ordinal));
        Assert.Equal(Describe(GameBindings.Defaults()), Describe(loaded));
        // The names are spelt out because a binding lost from both copies alike would pass the
        // comparison above.
        Assert.Equal(new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" }, loaded.Axes.Select(a => a.Name));
        Assert.Equal(new[] { "Fire", "Aim", "Reload", "run", "motor", "prone", "Jump", "Fire3", "Take", "Vehicle", "PreviousWeapon", "NextWeapon", "SlowMotion", "Flashlight", "Menu", "FullScreen" }, loaded.Buttons.Select(b => b.Name));
    }

    [Theory]
    [InlineData(Key.LeftShift, "run")]
    [InlineData(Key.C, "motor")]
    [InlineData(Key.LeftControl, "prone")]
    [InlineData(Key.R, "Reload")]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.F, "Take")]
    [InlineData(Key.E, "Vehicle")]
    [InlineData(Key.Alpha1, "PreviousWeapon")]
    [InlineData(Key.Alpha2, "NextWeapon")]
    [InlineData(Key.Q, "SlowMotion")]
    [InlineData(Key.G, "Flashlight")]
    [InlineData(Key.Tab, "Menu")]
    [InlineData(Key.P, "FullScreen")]
    public void An_engine_built_for_the_game_without_content_reads_the_game_s_buttons(Key key, string button)
    {
        var run = GameSetup.Headless();
        run.InputBackend.Press(key);
        // The press reaches the game's buttons through a frame, so the step comes before
        // GetButtonDown, which holds for that frame.
        run.Step();
        Assert.True(Copperhead.Engine.Input.Input.GetButtonDown(button));
    }
}
