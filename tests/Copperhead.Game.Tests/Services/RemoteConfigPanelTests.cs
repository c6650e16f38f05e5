/*
 * Runs the remote configuration panel in a headless game, mostly against a loopback server, and
 * checks its log text, status, engine log and drawn GUI. Panel registers the settings as a data
 * asset and then adds the component; StepUntil turns frames until the expected text or status
 * appears, since answers arrive in real time. Press and Gui work on the commands of the current
 * engine loop, so a frame must be stepped before they show a change. The loop, the log and the
 * resources are static, so Panel starts a new headless game and clears the log on every call.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game.Services;
using Copperhead.Tests.Loopback;

namespace Copperhead.Game.Tests.Services;

public class RemoteConfigPanelTests
{
    [Fact]
    public void The_panel_registers_the_defaults_fetches_the_sample_and_logs_the_values_in_force()
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(LoopbackConfigServer.SampleFile()));
        var (run, panel) = Panel(server.Address);
        // No frame has run yet, so the status still has its starting value; the test without a
        // usable address waits for it to leave that value.
        Assert.Equal(DependencyStatus.Other, panel.dependencyStatus);

        // The checks below also read the lines after this one, so they rely on the panel writing
        // all its values within one frame.
        StepUntil(run, () => panel.logText.Contains("config_test_int: 42"));
        Assert.Equal(DependencyStatus.Available, panel.dependencyStatus);
        Assert.True(panel.isFirebaseInitialized);
        string[] expected =
        [
            "RemoteConfig configured and ready!", "Fetching data...", "Fetch completed successfully!",
            "Current Data:", "config_test_string: served from the sample file", "config_test_int: 42",
            "config_test_float: 2.5", "config_test_bool: True", "GameEasy: True", "ShowGameAds: False",
        ];
        var lines = panel.logText.Split('\n');
        Assert.Equal(expected[..3], lines[..3]);
        Assert.StartsWith("Remote data loaded and ready (last fetch time ", lines[3]);
        Assert.Equal(expected[3..], lines[4..11]);
        Assert.True(Log.Contains(LogLevel.Info, "config_test_string: served from the sample file"));

        panel.DisplayAllKeys();
        Assert.Contains("Current Keys:\n    GameEasy\n", panel.logText);
        Assert.EndsWith("GetKeysByPrefix(\"config_test_s\"):\n    config_test_string\n", panel.logText);
    }

    /// <summary>
    /// Each fault name selects a server reply in the test below, paired with the log text it must
    /// cause. Text that ends in a newline pins the whole line; text without one leaves room for
    /// detail that varies, such as the time after "Fetch throttled until ".
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "500", "Fetch failed for unknown reason\nReason: the server answered 500 Status\n" },
        { "garbage", "Fetch failed for unknown reason\nReason: the answer is not JSON" },
        { "headers then nothing", "Fetch failed for unknown reason\nReason: no complete answer within 2 s\n" },
        { "redirect to javascript:", "Fetch failed for unknown reason\nReason: a redirect to javascript: was refused" },
        { "lone surrogate", "Fetch failed for unknown reason\nReason: the answer has a key or value that is not valid Unicode text" },
        { "image/png", "Fetch failed for unknown reason\nReason: the answer is image/png, not JSON\n" },
        { "429", "Fetch throttled until " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_writes_its_lines_with_the_reason_on_its_own_and_the_defaults_stay(string fault, string lines)
    {
        // "garbage" has no arm of its own and takes the last one, whose body cannot be parsed as
        // JSON. The stalled, image and surrogate replies fail for other reasons than their syntax,
        // so each reaches a different check in the fetch.
        using var server = new LoopbackConfigServer(_ => fault switch
        {
            "500" => new LoopbackReply { Status = 500 },
            "429" => new LoopbackReply { Status = 429, RetryAfter = "60" },
            "headers then nothing" => new LoopbackReply { Body = "{\"entries\": {}}", HangAfterHeaders = true },
            "redirect to javascript:" => LoopbackReply.Redirect("javascript:alert(1)"),
            "lone surrogate" => LoopbackReply.Json("{\"entries\": {\"config_test_string\": \"\\ud800\"}}"),
            "image/png" => new LoopbackReply { Body = "{\"entries\": {}}", ContentType = "image/png" },
            _ => LoopbackReply.Json("{{{{"),
        });
        // Only the stalled answer is about the bound; the others get a long one, so a busy machine cannot
        // turn their own reason into a time-out.
        var (run, panel) = Panel(server.Address, timeout: fault == "headers then nothing" ? 2f : 30f);
        StepUntil(run, () => panel.logText.Contains(lines.TrimEnd('\n')));
        Assert.Contains("Fetching data...\nFetch encountered an error.\n" + lines, panel.logText);
        // A failed fetch prints no values by itself, which is why DisplayData is called below to
        // see that the defaults are still in force.
        Assert.DoesNotContain("Current Data:", panel.logText);
        Assert.True(Log.Contains(LogLevel.Warning, "RemoteConfig_FB_Script--> FetchComplete"));
        panel.DisplayData();
        Assert.Contains("config_test_string: default local string\nconfig_test_int: 1\n", panel.logText);
    }

    [Fact]
    public void A_server_text_with_a_newline_stays_on_its_own_line_of_the_log()
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json("{\"entries\": {\"config_test_string\": \"one\\nFetch completed successfully!\"}}"));
        var (run, panel) = Panel(server.Address);
        StepUntil(run, () => panel.logText.Contains("ShowGameAds"));
        Assert.Contains("\nconfig_test_string: one\\u000aFetch completed successfully!\n", panel.logText);
        Assert.Equal(1, panel.logText.Split('\n').Count(l => l == "Fetch completed successfully!"));
    }

    [Fact]
    public void Fetching_again_too_soon_is_throttled_and_the_fetched_values_stay_in_force()
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(LoopbackConfigServer.SampleFile()));
        // The fetch at start-up is the first one, so the button press falls within the 60 s
        // interval and must be refused.
        var (run, panel) = Panel(server.Address, interval: 60f);
        StepUntil(run, () => panel.logText.Contains("ShowGameAds: False"));
        Press(run, "Fetch Remote Data");
        StepUntil(run, () => panel.logText.Contains("Fetch throttled until "));
        // Still one request: the panel refuses the second fetch itself, without asking the server.
        Assert.Equal(1, server.Requests);
        panel.DisplayData();
        Assert.EndsWith("config_test_int: 42\nconfig_test_float: 2.5\nconfig_test_bool: True\nGameEasy: True\nShowGameAds: False\n", panel.logText);
    }

    // Remote configuration switched off or left without a server is how the game ships: information, not an
    // error. An address that cannot be used is a fault of the content.
    [Theory]
    [InlineData(null, true, DependencyStatus.Missing, LogLevel.Info)]
    [InlineData("http://127.0.0.1:9/remote-config.json", false, DependencyStatus.Disabled, LogLevel.Info)]
    [InlineData("ftp://127.0.0.1/remote-config.json", true, DependencyStatus.Invalid, LogLevel.Error)]
    public void Without_a_usable_address_the_panel_shows_only_the_status_and_fetches_nothing(string? address, bool enabled, DependencyStatus status, LogLevel level)
    {
        var (run, panel) = Panel(address, enabled: enabled);
        StepUntil(run, () => panel.dependencyStatus != DependencyStatus.Other);
        // The status may have changed after that frame's GUI was drawn, so one more frame makes
        // the commands read below show it.
        run.Step(0.02f);
        Assert.Equal(status, panel.dependencyStatus);
        string line = "Could not resolve all Firebase dependencies: " + status;
        Assert.True(Log.Contains(level, line));
        // The same line at a second level would pass the check above, so entries at other levels
        // are ruled out too.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(line) && e.Level != level);
        Assert.Equal("", panel.logText);
        var texts = Gui().Select(c => c.Text).ToArray();
        // The comparison covers every GUI command's text, so a button or log label drawn here
        // would fail it.
        Assert.Equal(new[] { "One or more Firebase dependencies are not present.", "Current dependency status: " + status }, texts);
    }

    [Fact]
    public void Escape_goes_back_to_the_scene_the_panel_names_and_quits_only_where_it_names_none()
    {
        // With no backScene set, Escape must quit even though a "Menu" scene is in the build list.
        var (run, panel) = Panel(null);
        run.Scenes.SetBuildList([new SceneEntry("Menu", new CodeSceneSource(_ => new SceneObject("MenuRoot")))]);
        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.Key.Escape);
        run.Step(0.02f);
        Assert.True(Application.QuitRequested);

        (run, panel) = Panel(null);
        run.Scenes.SetBuildList([new SceneEntry("Menu", new CodeSceneSource(_ => new SceneObject("MenuRoot")))]);
        panel.backScene = "Menu";
        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.Key.Escape);
        run.Step(0.02f);
        // The second frame gives the scene change asked for by the key press time to take effect.
        run.Step(0.02f);
        Assert.False(Application.QuitRequested);
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("MenuRoot"));
        // The panel's own object must be gone, which shows that the menu replaced the old scene
        // and was not added to it.
        Assert.Null(SceneObject.Find("RemoteConfig"));
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(600, 1000, true)]
    public void The_log_takes_the_right_half_in_landscape_and_the_bottom_half_in_portrait_and_buttons_go_with_UIEnabled(int w, int h, bool portrait)
    {
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(LoopbackConfigServer.SampleFile()));
        var (run, panel) = Panel(server.Address);
        Screen.SetResolution(w, h, false);
        StepUntil(run, () => panel.logText.Contains("ShowGameAds"));
        run.Step(0.02f);

        // The log label is found by its full text, so it must show the log unshortened; Single
        // also fails if it is drawn twice.
        var log = Gui().Single(c => c.Kind == GuiCommandKind.Label && c.Text == panel.logText);
        var buttons = Gui().Where(c => c.Kind == GuiCommandKind.Button).ToArray();
        Assert.Equal(new[] { "Display Current Data", "Display All Keys", "Fetch Remote Data" }, buttons.Select(b => b.Text));
        if (portrait)
        {
            // At 600 x 1000 the log must start at y 500 or lower on the screen and left of x 150,
            // with the buttons above y 500.
            Assert.True(log.Rect.Y >= h / 2 && log.Rect.X < w / 4, $"log at {log.Rect}");
            Assert.All(buttons, b => Assert.True(b.Rect.Y < h / 2, $"button at {b.Rect}"));
        }
        else
        {
            // At 1280 x 720 the log must start at x 640 or beyond and above y 180, with the
            // buttons starting left of x 640.
            Assert.True(log.Rect.X >= w / 2 && log.Rect.Y < h / 4, $"log at {log.Rect}");
            Assert.All(buttons, b => Assert.True(b.Rect.X < w / 2, $"button at {b.Rect}"));
        }

        // Only the buttons go: the log label must still be drawn in the next frame.
        panel.DisableUI();
        run.Step(0.02f);
        Assert.DoesNotContain(Gui(), c => c.Kind == GuiCommandKind.Button);
        Assert.Contains(Gui(), c => c.Text == panel.logText);
    }

    /// <summary>
    /// Each length excludes the newline. 9000, 8000 and 10 make 17013 characters; dropping the
    /// first line leaves 8012, so two lines stay. A single line of 16381 makes 16382 with its
    /// newline and is kept, while one character more is dropped whole. With 5 and 20000, dropping
    /// the short line is not enough, so the long one goes as well and nothing is left.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9000, 8000, 10 }, 2)]
    [InlineData(new[] { 16381 }, 1)]
    [InlineData(new[] { 16382 }, 0)]
    [InlineData(new[] { 5, 20000 }, 0)]
    public void The_log_past_its_limit_loses_whole_lines_from_its_start(int[] lineLengths, int linesKept)
    {
        // Each line is filled with its own letter, so the result shows which lines survived and
        // not just how many.
        var text = string.Concat(lineLengths.Select((n, i) => new string((char)('a' + i), n) + "\n"));
        string trimmed = RemoteConfig_FB_Script.Trim(text);
        Assert.True(trimmed.Length <= RemoteConfig_FB_Script.kMaxLogSize);
        // The letters go on from the dropped lines: with three lines and two kept, the expected
        // text starts at 'b'.
        var kept = lineLengths.Skip(lineLengths.Length - linesKept).Select((n, i) => new string((char)('a' + lineLengths.Length - linesKept + i), n) + "\n");
        Assert.Equal(string.Concat(kept), trimmed);
    }

    // The time-out is long enough for a loopback answer on a busy machine, except where a test waits for it
    // to run out.
    private static (HeadlessRunner Run, RemoteConfig_FB_Script Panel) Panel(string? address, float interval = 0f, float timeout = 30f, bool enabled = true)
    {
        var run = GameSetup.Headless();
        Log.Clear();
        // A null address is stored as empty text, which the tests expect to end in the Missing
        // status. Both time-outs get the same value, so a test sets one bound for the whole
        // answer.
        var fields = new List<KeyValuePair<string, ContentNode>>
        {
            new("address", ContentNode.Of(address ?? "")),
            new("enabled", ContentNode.Of(enabled)),
            new("timeoutSeconds", ContentNode.Of((double)timeout)),
            new("firstByteTimeoutSeconds", ContentNode.Of((double)timeout)),
            new("minimumFetchIntervalSeconds", ContentNode.Of((double)interval)),
        };
        // Registered before the component is added, so the settings are there whenever the panel
        // first looks for them.
        Resources.Register("data:RemoteConfig", new DataAsset("RemoteConfig", fields, "test"));
        var panel = new SceneObject("RemoteConfig").AddComponent<RemoteConfig_FB_Script>();
        return (run, panel);
    }

    // Real network answers take real time: frames are stepped (never blocked) until the result is in.
    private static void StepUntil(HeadlessRunner run, Func<bool> done)
    {
        // The deadline is wall-clock time, twice the usual 30 s time-out, so a stalled fetch can
        // log its own reason before this assertion gives up.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the panel never got there; log:\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));
            run.Step(0.02f);
            // The pause gives the server and the network real time to answer; without it the loop
            // would spin through game time far faster than the reply can arrive.
            Thread.Sleep(5);
        }
    }

    private static void Press(HeadlessRunner run, string label)
    {
        // Draws the current buttons first, so the position comes from this frame's layout. Single
        // throws if the label is missing or appears twice. The mouse then rests on the button for
        // a frame before the click, as in RiverCampRig.ClickStartGame.
        run.Step(0.02f);
        var button = Gui().Single(c => c.Kind == GuiCommandKind.Button && c.Text == label);
        run.InputBackend.SetMousePosition(new System.Numerics.Vector2(button.Rect.X + button.Rect.Width / 2, button.Rect.Y + button.Rect.Height / 2));
        run.Step(0.02f);
        run.InputBackend.Tap(Engine.Input.MouseButton.Left);
        run.Step(0.02f);
    }

    /// <summary>
    /// Looks up the current loop on each call, so after a second Panel call it reads the new game's
    /// commands.
    /// </summary>
    private static IReadOnlyList<GuiCommand> Gui() => EngineLoop.Current.GuiSystem!.Commands;
}
