/*
 * Tests demos at three levels: recorder and playback, the file format, and the folder that stores
 * them. Play sets the scripted input for a frame number, Record captures a run of such frames, and
 * Look takes a comparable snapshot of a backend. The round trip compares snapshots made while
 * recording with snapshots made from playback, so both go through the same Look. The damage tests
 * alter a recorded demo or its bytes and check the reason given; the folder test uses headers
 * alone.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine.Tests.Input;

/// <summary>
/// The demo recorder writes what the backend reported each frame and the playback backend gives it back
/// exactly; a damaged or foreign file is refused with a reason; the demo folder keeps the newest runs and
/// every personal best.
/// </summary>
public class DemoRecordingTests
{
    // A busy minute of play: keys going down and up, whole and fractional mouse motion, clicks, the wheel,
    // a gamepad plugged in half way, the cursor locked, frame times as vsync gives them.
    private static void Play(ScriptedInputBackend input, int frame)
    {
        // Input depends on the frame number alone, so a run is repeatable. W is down for 30 of
        // each 50 frames, Shift for 80 of each 200.
        input.SetKey(Key.W, frame % 50 < 30);
        input.SetKey(Key.LeftShift, frame % 200 < 80);
        if (frame % 97 == 0)
        {
            input.Tap(Key.Space);
        }
        // Still on each third frame, otherwise x runs over -5..5 and y is -2, or 0.25 on multiples
        // of 13, so whole and fractional motion both occur.
        input.SetMouseDelta(frame % 3 == 0 ? Vector2.Zero : new Vector2(frame % 11 - 5, frame % 13 == 0 ? 0.25f : -2f));
        input.SetMouseButton(MouseButton.Left, frame % 40 < 9);
        if (frame % 300 == 7)
        {
            input.SetWheel(-1f);
        }
        input.SetMousePosition(new Vector2(640 + frame % 4, 360));
        // True from frame 1801, half way through the 3600 frame run; the 300 frame runs never see
        // a gamepad. The stick is set regardless, so it has a value while disconnected.
        input.GamepadConnected = frame > 1800;
        input.SetGamepadAxis(GamepadAxis.LeftStickX, frame % 60 / 60f);
        input.SetGamepadButton(GamepadButton.A, frame % 25 == 0);
        input.CursorLocked = frame > 20;
    }

    /// <summary>
    /// Two lengths mix, 1/59 s on multiples of 17 and 1/60 s otherwise, so a recorder that kept one
    /// fixed frame time would fail.
    /// </summary>
    private static float FrameTime(int frame) => frame % 17 == 0 ? 1f / 59f : 1f / 60f;

    /// <summary>
    /// Record equality compares the fields without tolerance, so a float that comes back even
    /// slightly changed fails the test.
    /// </summary>
    private readonly record struct Seen(string Keys, int Buttons, Vector2 Motion, Vector2 Wheel, Vector2 Pointer, bool Pad, bool PadA, float Stick, bool Locked, float FrameTime);

    private static Seen Look(IInputBackend b, float frameTime)
    {
        // Held keys are joined in enum order, so two backends with the same keys down give the
        // same string.
        var keys = string.Concat(Enum.GetValues<Key>().Where(k => k != Key.None && b.IsKeyDown(k)).Select(k => k + " "));
        int buttons = (b.IsMouseButtonDown(MouseButton.Left) ? 1 : 0) | (b.IsMouseButtonDown(MouseButton.Right) ? 2 : 0);
        // Gamepad values count as false and 0 while none is connected, so the comparison doesn't
        // depend on what a backend returns then.
        return new Seen(keys, buttons, b.MouseDelta, b.WheelDelta, b.MousePosition, b.IsGamepadConnected,
            b.IsGamepadConnected && b.IsGamepadButtonDown(GamepadButton.A), b.IsGamepadConnected ? b.GetGamepadAxis(GamepadAxis.LeftStickX) : 0f,
            b.CursorLocked, frameTime);
    }

    private static (Demo Demo, List<Seen> Seen) Record(int frames)
    {
        var input = new ScriptedInputBackend();
        var recorder = new DemoRecorder(256);
        var seen = new List<Seen>();
        for (int i = 0; i < frames; i++)
        {
            Play(input, i);
            // Capture and Look both come after this one Poll, so the snapshot describes the very
            // frame that was recorded.
            input.Poll();
            recorder.Capture(input, FrameTime(i));
            seen.Add(Look(input, FrameTime(i)));
        }
        // The settings hold a text, a whole number and a fraction, so three value types go through
        // the file.
        var header = new DemoHeader { ContentHash = "abc", Scene = "RiverCamp", Mode = "Night", Level = 2, Random = new(9, 8, 7, 6), ScreenWidth = 1280, ScreenHeight = 720, RecordedAt = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc), Settings = [DemoSetting.Of("mode", "Night"), DemoSetting.Of("n", 3), DemoSetting.Of("f", 0.5f)], Track = [0f, 1f, 2f, 3f, 0.1f, 1.5f, 2f, 3f], Splits = [12.5f] };
        return (new Demo(header, recorder.ToArray(), recorder.FrameCount), seen);
    }

    [Fact]
    public void A_minute_of_play_comes_back_frame_for_frame_from_the_file_and_is_small()
    {
        var (demo, seen) = Record(3600);
        Assert.True(DemoFile.TryRead(DemoFile.ToBytes(demo), out var read, out string? problem), problem);
        Assert.Equal(demo.Header.Settings, read!.Header.Settings);
        Assert.Equal(demo.Header.Track, read.Header.Track);
        Assert.Equal(demo.Header.Splits, read.Header.Splits);
        // Record equality doesn't look inside a collection, so the three collections are compared
        // by element above and emptied on both sides here.
        Assert.Equal(demo.Header with { Settings = [], Track = [], Splits = [] }, read.Header with { Settings = [], Track = [], Splits = [] });

        var playback = new DemoPlaybackBackend(read);
        for (int i = 0; i < seen.Count; i++)
        {
            // Each frame needs TryBeginFrame first, which moves to the next recorded frame and
            // gives its length, and then Poll, as in a live loop.
            Assert.True(playback.TryBeginFrame(out float frameTime), $"frame {i} should be there");
            playback.Poll();
            Assert.Equal(seen[i], Look(playback, frameTime));
        }
        // False after the last frame is how a caller learns that the demo is over.
        Assert.False(playback.TryBeginFrame(out _));
        Assert.False(playback.IsKeyDown(Key.W));
        // 100,000 bytes over 3600 frames allows just under 28 bytes a frame.
        Assert.True(demo.Frames.Length < 100_000, $"a minute took {demo.Frames.Length} bytes");
    }

    [Fact]
    public void Standing_still_costs_a_few_bytes_and_a_steady_frame_allocates_nothing()
    {
        var input = new ScriptedInputBackend();
        var recorder = new DemoRecorder();
        input.Press(Key.W);
        long allocated = 0;
        for (int i = 0; i < 2000; i++)
        {
            // The motion changes from each frame to the next, so Capture has something new to
            // record each time.
            input.SetMouseDelta(i % 2 == 0 ? new Vector2(3f, -1f) : Vector2.Zero);
            input.Poll();
            // Measured around Capture alone, on this thread, so the scripted input's own
            // allocations don't count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            recorder.Capture(input, 1f / 144f);
            // Frames 0 to 10 are left out as warm-up. A buffer that had to grow during a later
            // frame would show up here.
            allocated += i > 10 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }
        Assert.Equal(0, allocated);

        var still = new DemoRecorder(64);
        // W is still down and the last motion set above, at i = 1999, was zero, so these 10,000
        // frames are identical and must share their storage to stay under 20 bytes.
        for (int i = 0; i < 10_000; i++)
        {
            input.Poll();
            still.Capture(input, 1f / 60f);
        }
        Assert.True(still.ToArray().Length < 20, $"{still.ToArray().Length} bytes for frames that change nothing");
    }

    /// <summary>
    /// Each row pairs the start of the expected reason with a function that spoils a good file.
    /// Bytes 4 and 5 hold the format number, low byte first. Changing them also breaks the
    /// checksum, yet the format is what must be reported, so it has to be checked first. The clones
    /// leave the input array as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "is not a Copperhead demo", b => "PNG\0\0\0"u8.ToArray() },
        { "is not a Copperhead demo", b => [] },
        { "is in demo format 9", b => { var c = (byte[])b.Clone(); c[4] = 9; c[5] = 0; return c; } },
        { "is damaged: its checksum does not match", b => b[..(b.Length / 2)] },
        { "is damaged: its checksum does not match", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_the_reason(string reason, Func<byte[], byte[]> damage)
    {
        byte[] bytes = damage(DemoFile.ToBytes(Record(300).Demo));
        Assert.False(DemoFile.TryRead(bytes, out var demo, out string? problem));
        Assert.Null(demo);
        Assert.StartsWith(reason, problem);
    }

    [Fact]
    public void Frame_data_that_breaks_off_is_refused_even_when_its_checksum_was_made_for_it()
    {
        var (demo, _) = Record(300);
        // ToBytes writes a checksum that matches the shortened data, so just reading through the
        // frames can reveal the damage.
        var cut = demo with { Frames = demo.Frames[..(demo.Frames.Length - 3)] };
        Assert.False(DemoFile.TryRead(DemoFile.ToBytes(cut), out _, out string? problem));
        Assert.StartsWith("is damaged: ", problem);
        // The frame data is whole this time, but the count promises five frames more than it
        // holds.
        var wrongCount = demo with { FrameCount = demo.FrameCount + 5 };
        Assert.False(DemoFile.TryRead(DemoFile.ToBytes(wrongCount), out _, out problem));
        Assert.Contains("breaks off", problem);
    }

    [Fact]
    public void The_folder_keeps_the_newest_twenty_and_every_personal_best()
    {
        string folder = Path.Combine(Path.GetTempPath(), "copperhead-demos-" + Guid.NewGuid().ToString("N"));
        try
        {
            var library = new DemoLibrary(folder);
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Wins at 60, 50, 55 and 40 seconds among losses: 60, 50 and 40 were bests when played, 55 was not.
            float[] wins = [60f, 50f, 55f, 40f];
            for (int i = 0; i < 30; i++)
            {
                // Wins fall on minutes 0, 7, 14 and 21. Minute 28 is a multiple of 7 too, but
                // index 4 is past the four times, so it is a loss.
                bool won = i % 7 == 0 && i / 7 < wins.Length;
                // Losses last 10 s, less than any win, so a library that ignored Won would take
                // them for bests. PersonalBest isn't set here; Save has to work it out from the
                // runs already stored.
                var header = new DemoHeader { Scene = "RiverCamp", Level = 1, Mode = "Day", RecordedAt = start.AddMinutes(i), ScreenWidth = 8, ScreenHeight = 8, Won = won, Seconds = won ? wins[i / 7] : 10f, Result = won ? "won" : "lost" };
                library.Save(new Demo(header, [], 0));
            }
            var kept = library.List();
            Assert.All(kept, e => Assert.Null(e.Problem));
            // The list starts with the newest run.
            Assert.Equal(start.AddMinutes(29), kept[0].Header!.RecordedAt);
            var bests = kept.Where(e => e.Header!.PersonalBest).Select(e => e.Header!.Seconds).Order().ToArray();
            Assert.Equal([40f, 50f, 60f], bests);
            // The twenty newest that were no best (minutes 9..29 but 21, the 55 s win at minute 14 among them)
            // and the three bests, at minutes 0, 7 and 21.
            Assert.Equal(23, kept.Count);
            Assert.Equal(start.AddMinutes(9), kept.Where(e => !e.Header!.PersonalBest).Min(e => e.Header!.RecordedAt));
            // The quickest win is returned, and a mode without runs gives null.
            Assert.Equal(40f, library.Best("RiverCamp", 1, "Day")!.Header!.Seconds);
            Assert.Null(library.Best("RiverCamp", 1, "Night"));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
