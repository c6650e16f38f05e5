using System.Numerics;
using BenchmarkDotNet.Attributes;
using Copperhead.Engine.Input;

namespace Copperhead.Bench;

/// <summary>A frame of busy play recorded, and a frame of a recorded minute played back.</summary>
public class ReplayBenchmarks
{
    private readonly ScriptedInputBackend _input = new();
    private readonly DemoRecorder _recorder = new();
    private Demo _minute = null!;
    private DemoPlaybackBackend _playback = null!;
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _minute = Minute(144);
        _playback = new DemoPlaybackBackend(_minute);
    }

    [Benchmark]
    public void RecordFrame()
    {
        Play(_input, _frame++);
        _input.Poll();
        _recorder.Capture(_input, _frame % 7 == 0 ? 1f / 143f : 1f / 144f);
        // The buffer is never let grow: a steady frame is measured, not the rare doubling.
        if (_recorder.Length > DemoRecorder.InitialCapacity / 2)
        {
            _recorder.Clear();
        }
    }

    [Benchmark]
    public void PlayFrame()
    {
        if (!_playback.TryBeginFrame(out _))
        {
            _playback = new DemoPlaybackBackend(_minute);
        }
    }

    /// <summary>A minute of busy play at <paramref name="hertz"/> frames a second, with vsync's uneven frame times.</summary>
    internal static Demo Minute(int hertz)
    {
        var input = new ScriptedInputBackend();
        var recorder = new DemoRecorder();
        for (int i = 0; i < 60 * hertz; i++)
        {
            Play(input, i);
            input.Poll();
            recorder.Capture(input, i % 7 == 0 ? 1f / (hertz - 1) : 1f / hertz);
        }
        var header = new DemoHeader { ContentHash = "0123456789abcdef", Scene = "RiverCamp", Mode = "Day", ScreenWidth = 1280, ScreenHeight = 720 };
        return new Demo(header, recorder.ToArray(), recorder.FrameCount);
    }

    // A player on the move: walking and strafing, running now and then, firing in bursts, turning every frame.
    private static void Play(ScriptedInputBackend input, int frame)
    {
        input.SetKey(Key.W, frame % 240 < 200);
        input.SetKey(Key.D, frame % 90 < 20);
        input.SetKey(Key.LeftShift, frame % 400 < 150);
        input.SetMouseButton(MouseButton.Left, frame % 60 < 12);
        input.SetMouseDelta(new Vector2(frame % 9 - 4, frame % 5 - 2));
    }
}
