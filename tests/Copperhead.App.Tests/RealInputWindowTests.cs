using System.Numerics;
using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The mouse and keys as a player meets them: the app on the test range in its window, driven with real X
/// input through xdotool (not the app's own script reader) and read back through its live report. The look
/// turns 0.12 degrees a pixel. Skips where there is no display or no xdotool.
/// </summary>
public class RealInputWindowTests
{
    private const float DegreesPerPixel = 0.12f;

    [SkippableFact]
    public void TheMouseIsHeldTurnsByTheArithmeticNeverJumpsIsFreedByEscapeAndShiftRuns()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        // The pointer waits in the screen's corner while the app starts (the app sets it at its window's
        // centre, 640, 360); the window is then moved away from the corner so that the pointer lies just
        // above its top edge, and gets the focus, as a window manager would, only after the first motion.
        using var display = TestDisplay.Start();
        Assert.Equal(0, display.Run("xdotool", "mousemove", "3", "3").Code);
        using var app = Start(display, "640x400");
        var start = app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor locked at the start");
        start = app.WaitFrames(5);
        app.Xdo("windowmove", app.Window, "400", "361");
        app.WaitFrames(10);

        // The first motion: 50 px right and 25 px down in small steps. At most the very first step may be
        // held back (its origin is not known); anything more would be a jump.
        var first = SmallSteps(app);
        AssertTurned(start, first, 50f, 25f, "the first motion after start");
        app.Xdo("windowfocus", "--sync", app.Window);
        AssertTurned(first, SmallSteps(app), 50f, 25f, "the first motion with the focus");
        first = app.WaitFrames(1);

        // Two whole turns and a quarter: 6,750 px, ten times the window's width, so the pointer must be held.
        var before = first;
        var steps = new List<string>();
        for (int i = 0; i < 45; i++)
        {
            steps.AddRange(["mousemove_relative", "--", "150", "0", "sleep", "0.02"]);
        }
        app.Xdo([.. steps]);
        app.WaitFor(f => Number(f, "player.turned") - Number(before, "player.turned") >= 809f, 30);
        var turned = app.WaitFrames(5);
        Assert.Equal(810f, Number(turned, "player.turned") - Number(before, "player.turned"), 1);
        float yaw = Number(turned, "player.yaw");
        float expected = (Number(before, "player.yaw") + 90f) % 360f;
        Assert.True(MathF.Abs(yaw - expected) < 1f, $"the view should face {expected} degrees, faces {yaw}");

        // The focus goes elsewhere, the pointer wanders, the focus comes back: again no jump.
        app.Xdo("windowfocus", "--sync", RootWindow(display));
        app.Xdo("mousemove", "40", "600", "sleep", "0.05", "mousemove", "1200", "30");
        app.WaitFrames(5);
        app.Xdo("windowfocus", "--sync", app.Window);
        var refocused = app.WaitFrames(10);
        Assert.Equal(Number(turned, "player.turned"), Number(refocused, "player.turned"), 1);
        AssertTurned(refocused, SmallSteps(app), 50f, 25f, "the first motion after the focus came back");

        // Escape frees the mouse: it moves, the view does not turn.
        app.Xdo("key", "Escape");
        var freed = app.WaitUntil(f => f["cursor.locked"] == "false", "the cursor freed by Escape");
        freed = app.WaitFrames(5);
        app.Xdo("mousemove_relative", "--", "60", "30", "sleep", "0.05", "mousemove_relative", "--", "-200", "40");
        var still = app.WaitFrames(5);
        Assert.Equal(Number(freed, "player.turned"), Number(still, "player.turned"), 2);
        Assert.Equal(Number(freed, "camera.pitch"), Number(still, "camera.pitch"), 2);

        // A quick click in the window (pressed and let go within one frame) takes the mouse again.
        app.Xdo("mousemove", "--window", app.Window, "320", "200");
        app.Xdo("click", "1");
        var taken = app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor taken by the click");
        taken = app.WaitFrames(5);
        // The lock counts from the window's centre, so nothing is held back: a flick right after the click,
        // 200 px in five quick steps, turns the full 24 degrees.
        app.Xdo("mousemove_relative", "--", "40", "0", "sleep", "0.02", "mousemove_relative", "--", "40", "0", "sleep", "0.02",
            "mousemove_relative", "--", "40", "0", "sleep", "0.02", "mousemove_relative", "--", "40", "0", "sleep", "0.02",
            "mousemove_relative", "--", "40", "0");
        app.WaitFor(f => Number(f, "player.turned") - Number(taken, "player.turned") >= 200f * DegreesPerPixel - 0.05f, 30);
        var flicked = app.WaitFrames(5);
        Assert.Equal(200f * DegreesPerPixel, Number(flicked, "player.turned") - Number(taken, "player.turned"), 1);
        AssertTurned(flicked, SmallSteps(app), 50f, 25f, "the motion after the click");

        // Facing +x across open ground: W walks, W with Left Shift runs half as fast again.
        FaceYaw(app, 90f);
        app.Xdo("keydown", "w");
        float walk = Speed(app);
        app.Xdo("keydown", "Shift_L");
        float run = Speed(app);
        app.Xdo("keyup", "Shift_L", "keyup", "w");
        Assert.True(walk > 5.5f && walk < 6.5f, $"walking should go about 6 m/s, went {walk}");
        Assert.True(run / walk > 1.4f && run / walk < 1.6f, $"running should cover 1.5 times the walking distance: {run} against {walk} m/s");

        // Quick taps of C, each pressed and let go at once (within one frame): every one toggles the crouch.
        bool crouched = app.WaitFrames(20)["motor.crouch"] == "true";
        for (int i = 0; i < 4; i++)
        {
            app.Xdo("key", "--delay", "0", "c");
            crouched = !crouched;
            string want = crouched ? "true" : "false";
            Assert.Equal(want, app.WaitFor(f => f["motor.crouch"] == want, 30)["motor.crouch"]);
        }
    }

    // Ten steps of 5 px right and 2.5 px down on average (sent as 5, 2 and 5, 3). The first goes alone and is
    // played before the others follow: it is the one the app may hold back, and on a loaded machine the
    // next steps would otherwise fall into the same frame and be held back with it.
    private static Dictionary<string, string> SmallSteps(LiveApp app)
    {
        var first = app.Facts();
        app.Xdo("mousemove_relative", "--", "5", "2");
        app.WaitFrames(3);
        var steps = new List<string>();
        for (int i = 1; i < 10; i++)
        {
            steps.AddRange(["mousemove_relative", "--", "5", i % 2 == 0 ? "2" : "3", "sleep", "0.02"]);
        }
        app.Xdo([.. steps]);
        app.WaitFor(f => Number(f, "player.turned") - Number(first, "player.turned") >= 45f * DegreesPerPixel - 0.05f, 30);
        return app.WaitFrames(5);
    }

    private static void AssertTurned(Dictionary<string, string> before, Dictionary<string, string> after, float right, float down, string what)
    {
        float turn = Number(after, "player.turned") - Number(before, "player.turned");
        float pitch = Number(after, "camera.pitch") - Number(before, "camera.pitch");
        // One 5 x 3 px step may be held back.
        Assert.True(turn <= right * DegreesPerPixel + 0.05f && turn >= (right - 5f) * DegreesPerPixel - 0.05f,
            $"{what} should turn {right * DegreesPerPixel} degrees right, turned {turn}");
        Assert.True(pitch <= down * DegreesPerPixel + 0.05f && pitch >= (down - 3f) * DegreesPerPixel - 0.05f,
            $"{what} should tilt the view {down * DegreesPerPixel} degrees down, tilted {pitch}");
    }

    private static void FaceYaw(LiveApp app, float yaw)
    {
        float now = Number(app.Facts(), "player.yaw");
        float turn = ((yaw - now) % 360f + 540f) % 360f - 180f;
        int pixels = (int)MathF.Round(turn / DegreesPerPixel);
        app.Xdo("mousemove_relative", "--", pixels.ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
        app.WaitUntil(f => MathF.Abs(Number(f, "player.yaw") - yaw) < 1f, $"facing {yaw} degrees");
        var facing = app.WaitFrames(5);
        Assert.True(MathF.Abs(Number(facing, "player.yaw") - yaw) < 1f, $"the view should face {yaw} degrees, faces {facing["player.yaw"]}");
    }

    // The speed over the plane after a moment to get going, from the position over 30 fixed 1/30 s frames.
    private static float Speed(LiveApp app)
    {
        var a = app.WaitFrames(20);
        var b = app.WaitFrames(30);
        var moved = Position(b) - Position(a);
        float frames = Number(b, "frames") - Number(a, "frames");
        return new Vector2(moved.X, moved.Z).Length() / (frames / 30f);
    }

    private static string RootWindow(TestDisplay display)
    {
        var (code, output) = display.Run("xwininfo", "-root");
        Assert.True(code == 0, $"xwininfo -root failed: {output}");
        var line = output.Split('\n').First(l => l.Contains("Window id:"));
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
    }
}
