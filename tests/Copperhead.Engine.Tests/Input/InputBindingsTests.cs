/*
 * Checks how input bindings are read from JSON and what takes their place when the file is missing
 * or broken. The tests parse text directly, load a file from a temporary folder, or start a
 * headless engine and press a key through its backend. Failures are judged by the log lines
 * starting with "Input:" and by comparing the resulting bindings as text, so the log is cleared
 * before each test and the folder lives as long as the test.
 */
using System.Text;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine.Tests.Input;

public sealed class InputBindingsTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test instance its own folder, so tests cannot find one another's
    /// input.json.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "copperhead-input-" + Guid.NewGuid().ToString("N"));

    public InputBindingsTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        Directory.CreateDirectory(_folder);
        // Cleared after the engine is made, so that anything logged while it starts does not count
        // in the tests.
        Log.Clear();
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    private static LogEntry[] InputLines() => Array.FindAll(Log.Entries, e => e.Message.StartsWith("Input:", StringComparison.Ordinal));

    // A plain text picture of every binding, so two sets can be compared as a whole.
    private static string Describe(InputBindings bindings)
    {
        // A property left out of this text could differ unseen, so a new binding property has to
        // be added here. Lists are joined in order, so the order of keys counts too.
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

    /// <summary>
    /// Starts a fresh engine with the setup, presses F and runs one frame. The result tells whether
    /// the bindings the engine chose hold a "Use" button on F.
    /// </summary>
    private static bool UsePressed(EngineSetup setup)
    {
        var run = new HeadlessRunner(setup);
        run.InputBackend.Press(Key.F);
        run.Step();
        // Written in full because plain Input here means the namespace
        // Copperhead.Engine.Tests.Input.
        return Copperhead.Engine.Input.Input.GetButtonDown("Use");
    }

    [Fact]
    public void A_game_s_own_bindings_stand_in_for_a_missing_or_broken_file()
    {
        var game = new InputBindings(InputBindings.Defaults().Axes, [new ButtonBinding { Name = "Use", Keys = [Key.F] }]);
        Assert.True(UsePressed(new EngineSetup { Bindings = game }));

        // The file is valid JSON but names an unknown key, so the engine falls back on the game's
        // set and "Use" still answers.
        File.WriteAllText(Path.Combine(_folder, "input.json"), "{ \"buttons\": [ { \"name\": \"Use\", \"keys\": [\"Nope\"] } ] }");
        Assert.True(UsePressed(new EngineSetup { ContentRoot = _folder, Bindings = game }));
        Assert.Contains("Nope", Assert.Single(InputLines()).Message);

        // The engine alone names no game's buttons.
        Assert.False(UsePressed(new EngineSetup()));
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        // The lower-case "e" checks that a key name is matched to Key.E whatever its case.
        const string json = """
            // a small set
            {
              /* axes */ "axes": [ { "name": "Turn", "positive": ["e"], "negative": ["Q",], }, ],
              "buttons": [ { "name": "Use", "keys": ["F", "Enter"], "mouse": ["Right"], }, { "name": "Dash", "keys": ["X"], "pressWhileHeld": true } ],
            }
            """;
        Assert.True(Copperhead.Engine.Serialization.InputBindingsFile.TryParse(json, out InputBindings? bindings, out string? problem), problem);

        var f = new InputFixture(bindings);
        f.Backend.Press(Key.E);
        f.Backend.Press(MouseButton.Right);
        f.Step();
        // Turn gives no sensitivity and reaches 1 within one 0.05 s frame, where the stock
        // Horizontal axis would stand at 0.15.
        Assert.Equal(1f, f.Layer.GetAxis("Turn"));
        Assert.True(f.Layer.GetButtonDown("Use"));
        Assert.True(bindings!.Buttons[1].PressWhileHeld);
        Assert.False(bindings.Buttons[0].PressWhileHeld);
    }

    [Theory]
    [InlineData("{ \"axes\": [ { \"name\": \"Horizontal\"", "not valid JSON")]
    [InlineData("[]", "one JSON object")]
    [InlineData("{ \"axes\": [ { \"name\": \"Horizontal\", \"positive\": [\"Sapce\"] } ] }", "line 1, field axes[0] \"Horizontal\".positive: unknown key \"Sapce\"")]
    [InlineData("{ \"axes\": [ { \"name\": \"Horizontal\", \"positive\": [\"4\"] } ] }", "unknown key \"4\"")]
    [InlineData("{ \"axes\": [ { \"name\": \"Horizontal\", \"sensitivty\": 3 } ] }", "field axes[0] \"Horizontal\".sensitivty: unknown key \"sensitivty\"")]
    [InlineData("{ \"axes\": [ { \"name\": \"Horizontal\", \"gravity\": -1 } ] }", "field axes[0] \"Horizontal\".gravity: -1 is outside 0..1000000")]
    [InlineData("{ \"buttons\": [ { \"keys\": [\"R\"] } ] }", "buttons[0]: needs a \"name\"")]
    [InlineData("{ \"buttons\": [ { \"name\": \"Fire\", \"mouse\": [\"Left\"] }, { \"name\": \"Fire\" } ] }", "\"Fire\" is defined twice")]
    [InlineData("{ \"buttons\": [ { \"name\": \"Fire\", \"gamepad\": \"A\" } ] }", "expected a list of gamepad button names")]
    [InlineData("{ \"buttons\": [ { \"name\": \"run\", \"pressWhileHeld\": \"yes\" } ] }", "field buttons[0] \"run\".pressWhileHeld: expected true or false, found the text \"yes\"")]
    [InlineData("{ \"axes\": [ { \"name\": \"Mouse X\", \"onlyWhileLocked\": 1 } ] }", "field axes[0] \"Mouse X\".onlyWhileLocked: expected true or false, found the number 1")]
    [InlineData("{ \"keys\": [] }", "unknown section \"keys\"")]
    [InlineData("{ \"axes\": [ { \"name\": \"Mouse X\",\n \"mouseSensitivity\": \"fast\" } ] }", "input.json line 2, field axes[0] \"Mouse X\".mouseSensitivity: expected a number, found the text \"fast\"")]
    [InlineData("{ \"axes\": [ { \"name\": \"Mouse X\", \"deadZone\": 1e400 } ] }", "deadZone: expected a number, found the number 1e400")]
    public void A_broken_file_is_reported_by_name_and_the_built_in_bindings_are_used(string contents, string problem)
    {
        string path = Path.Combine(_folder, "input.json");
        File.WriteAllText(path, contents);

        InputBindings bindings = Copperhead.Engine.Serialization.InputBindingsFile.Load(path);

        LogEntry error = Assert.Single(InputLines());
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
        // Nothing is salvaged from a broken file: in the row that defines Fire twice, the valid
        // first Fire is dropped too.
        Assert.Equal(Describe(InputBindings.Defaults()), Describe(bindings));
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_built_in_bindings_are_used()
    {
        string path = Path.Combine(_folder, "nowhere.json");
        InputBindings bindings = Copperhead.Engine.Serialization.InputBindingsFile.Load(path);
        Assert.Contains(path, Assert.Single(InputLines()).Message);
        Assert.Equal(Describe(InputBindings.Defaults()), Describe(bindings));
    }
}
