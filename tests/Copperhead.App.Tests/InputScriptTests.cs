/*
 * Checks input scripts from text to effect. The parsing tests hand lines to InputScript.TryParse
 * and look at either the problem text or the ordered steps. The overlay tests lay a parsed script
 * over a ScriptedInputBackend standing for the real devices, call Poll once per frame and read the
 * keys, buttons and pointer after it. Frames are counted by those polls from 0, so the index in an
 * expected list is the script's frame number. The last test runs the app itself and needs no
 * window.
 */
using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.App.Tests;

/// <summary>Input scripts: what a line means, what a broken one says, and how a script lies over the real devices.</summary>
public class InputScriptTests
{
    /// <summary>
    /// Each row is a line that must be refused and a fragment of the message it must give. Several
    /// rows are near misses: "23" and "None" are texts Enum.TryParse can accept, "Mouse" only
    /// begins valid names such as MouseLeft, NaN parses as a float, and ".png" has the right ending
    /// but no name before it.
    /// </summary>
    public static TheoryData<string, string> BrokenLines => new()
    {
        { "W down 10", "frame number" },
        { "-1 down W", "frame number" },
        { "10 press W", "\"press\" is not a step" },
        { "10 down", "takes one key name" },
        { "10 down Shift", "\"Shift\" is not a key name" },
        { "10 down 23", "\"23\" is not a key name" },
        { "10 down None", "\"None\" is not a key name" },
        { "10 down Mouse", "\"Mouse\" is not a key name" },
        { "10 mouse 5", "two numbers" },
        { "10 mouse 5 up", "two numbers" },
        { "10 mouse NaN 0", "two numbers" },
        { "10 click 5", "a window point" },
        { "10 click -1 40", "a window point" },
        { "10 shot picture.jpg", "ending in .png" },
        { "10 shot ../up.png", "without a folder" },
        { "10 shot /tmp/x.png", "without a folder" },
        { "10 shot .png", "ending in .png" },
        { "scene", "takes one scene name" },
        { "scene Menu Level", "takes one scene name" },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void ABrokenLineIsNamedWithItsNumberAndWhatIsWrong(string line, string expected)
    {
        // The comment, the blank line and the valid step put the broken line fourth, so the
        // reported number must count lines that yield no step. One bad line also voids the whole
        // script, valid step included.
        Assert.False(InputScript.TryParse(["# walk", "", "5 down W", line], "walk.txt", out var script, out string? problem));
        Assert.Null(script);
        Assert.Contains("\"walk.txt\", line 4", problem);
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void StepsAreOrderedByFrameKeepingTheFileOrderWithinAFrame()
    {
        // The two steps for G share frame 5, so sorting must be stable: with up before down, G
        // would stay held. The padded mouse line shows that extra spaces are ignored.
        Assert.True(InputScript.TryParse(["20 up W", "5 down G", "5 up G", "  7   mouse -3.5 2 "], "s", out var script, out _));
        Assert.Equal(
            [new(5, Key.G, true, Vector2.Zero), new(5, Key.G, false, Vector2.Zero), new(7, Key.None, false, new Vector2(-3.5f, 2f)), new(20, Key.W, false, Vector2.Zero)],
            script!.Steps);
    }

    [Fact]
    public void TheScriptAddsToTheDevicesFrameByFrame()
    {
        var devices = new ScriptedInputBackend();
        // An up step frees the key in its own frame, so W (down 1, up 3) reads as held in frames 1
        // and 2. When down and up share a frame, as for G in frame 2, the key still reads as held
        // for that frame, or the tap would be lost.
        Assert.True(InputScript.TryParse(["1 down W", "2 down G", "2 up G", "2 mouse 4 -1", "3 up W", "1 down MouseRight", "2 up MouseRight", "3 down MouseLeft", "3 up MouseLeft"], "s", out var script, out _));
        var overlay = new ScriptedOverlayBackend(devices, script!);
        devices.Press(Key.A);
        devices.SetMouseDelta(new Vector2(1f, 1f));

        var frames = new List<(bool W, bool G, bool A, Vector2 Mouse)>();
        var buttons = new List<(bool Left, bool Right)>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Only the overlay is polled, and it must be before the reads. The device's movement
            // of (1, 1) shows in frame 0 alone, while the held A shows in all five.
            overlay.Poll();
            frames.Add((overlay.IsKeyDown(Key.W), overlay.IsKeyDown(Key.G), overlay.IsKeyDown(Key.A), overlay.MouseDelta));
            buttons.Add((overlay.IsMouseButtonDown(MouseButton.Left), overlay.IsMouseButtonDown(MouseButton.Right)));
        }

        // W is held from frame 1 to 3, G tapped for frame 2 alone; the real A and mouse come through.
        Assert.Equal(
            [
                (false, false, true, new Vector2(1f, 1f)),
                (true, false, true, Vector2.Zero),
                (true, true, true, new Vector2(4f, -1f)),
                (false, false, true, Vector2.Zero),
                (false, false, true, Vector2.Zero),
            ],
            frames);
        // The right button is held in frame 1 and let go in frame 2; the left one is clicked in frame 3 alone.
        Assert.Equal([(false, false), (false, true), (false, false), (true, false), (false, false)], buttons);
    }

    [Fact]
    public void AScriptedClickPutsThePointerAtItsPointAndPressesTheLeftButtonForThatFrame()
    {
        var devices = new ScriptedInputBackend();
        Assert.True(InputScript.TryParse(["2 click 320 240.5"], "s", out var script, out _));
        var overlay = new ScriptedOverlayBackend(devices, script!);
        var frames = new List<(Vector2 Pointer, bool Left)>();
        for (int frame = 0; frame < 4; frame++)
        {
            overlay.Poll();
            frames.Add((overlay.MousePosition, overlay.IsMouseButtonDown(Copperhead.Engine.Input.MouseButton.Left)));
        }
        var at = new Vector2(320f, 240.5f);
        // Before the click the pointer is the device's own. Afterwards it stays at the clicked
        // point, though the button is down in frame 2 only.
        Assert.Equal([(devices.MousePosition, false), (devices.MousePosition, false), (at, true), (at, false)], frames);
    }

    [Fact]
    public void AfterASceneLineTheFramesCountFromThatScenesFirstFrameAndShotsAskForAPicture()
    {
        var devices = new ScriptedInputBackend();
        // Frame numbers start again after the scene line, so "0 up W" must not be sorted ahead of
        // "1 down W".
        Assert.True(InputScript.TryParse(["1 down W", "scene Level", "0 up W", "1 shot first.png", "4 down G"], "s", out var script, out _));
        string scene = "Loading";
        var overlay = new ScriptedOverlayBackend(devices, script!, () => scene);
        var shots = new List<(int Frame, string Name)>();
        int frame = 0;
        // The callback reads the loop's own counter, which is why frame is declared outside the
        // loop: a shot is recorded with the frame whose Poll asked for it.
        overlay.Capture = name => shots.Add((frame, name));
        var w = new List<bool>();
        var g = new List<bool>();
        for (; frame < 11; frame++)
        {
            // The level is shown from frame 5 on, however long the loading took.
            scene = frame >= 5 ? "Level" : "Loading";
            // The scene is set before the poll, so the poll of frame 5 already sees "Level" and
            // plays its frame 0 steps.
            overlay.Poll();
            w.Add(overlay.IsKeyDown(Key.W));
            g.Add(overlay.IsKeyDown(Key.G));
        }
        // W from frame 1 until the level's first frame (5); G from the level's frame 4 (9); the shot in its frame 1 (6).
        Assert.Equal([false, true, true, true, true, false, false, false, false, false, false], w);
        Assert.Equal([false, false, false, false, false, false, false, false, false, true, true], g);
        Assert.Equal([(6, "first.png")], shots);
    }

    [Fact]
    public void TheAppRefusesABrokenScriptWithExitCodeTwo()
    {
        string path = Path.Combine(Path.GetTempPath(), $"copperhead-broken-{Environment.ProcessId}.txt");
        File.WriteAllText(path, "5 down W\n60 up Wx\n");
        try
        {
            var (code, output) = AppRunner.Run("--input-script", path);
            Assert.Equal(2, code);
            Assert.Contains("line 2", output);
            Assert.Contains("\"Wx\" is not a key name", output);
            // An unhandled exception would print its type name; the refusal must be a plain
            // message.
            Assert.DoesNotContain("Exception", output);

            // This path is never created, so only the first file needs deleting.
            var (missingCode, missing) = AppRunner.Run("--input-script", path + ".absent");
            Assert.Equal(2, missingCode);
            Assert.Contains("does not exist", missing);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
