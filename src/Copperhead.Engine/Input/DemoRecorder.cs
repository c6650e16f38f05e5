using System.Buffers.Binary;
using System.Numerics;

namespace Copperhead.Engine.Input;

/// <summary>
/// Writes down what the input layer read from its backend in each frame (keys, mouse buttons and motion,
/// wheel, pointer, gamepad, the cursor's lock) and the frame's time, as changes from the frame before.
/// The buffer is made once, large enough for minutes of play, and only grows should a run outlast it:
/// a steady frame allocates nothing.
/// </summary>
public sealed class DemoRecorder
{
    /// <summary>What the buffer holds from the start: about ten minutes of busy play at 144 frames a second.</summary>
    public const int InitialCapacity = 1 << 20;

    private readonly bool[] _keys = new bool[DemoCoding.KeyCount];
    private readonly bool[] _pad = new bool[DemoCoding.GamepadButtonCount];
    private readonly float[] _axes = new float[DemoCoding.GamepadAxisCount];
    private readonly byte[] _toggled = new byte[DemoCoding.KeyCount];
    private byte[] _buffer;
    private int _length;
    private int _unchanged;
    private float _frameTime;
    private byte _switches;
    private Vector2 _pointer;

    /// <summary>An empty recording with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public DemoRecorder(int capacity = InitialCapacity)
    {
        _buffer = new byte[System.Math.Max(capacity, 64)];
        Clear();
    }

    /// <summary>The frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The bytes the frames take so far (a run of unchanged frames still open counts when it ends).</summary>
    public int Length => _length;

    /// <summary>Forgets every frame, keeping the buffer.</summary>
    public void Clear()
    {
        _length = 0;
        _unchanged = 0;
        FrameCount = 0;
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        // A fresh recording starts from what a fresh backend reports: nothing held, the cursor shown.
        _frameTime = 0f;
        _switches = DemoCoding.VisibleBit;
        _pointer = Vector2.Zero;
    }

    /// <summary>Writes down the backend's snapshot of this frame and the frame's real time.</summary>
    public void Capture(IInputBackend backend, float frameTime)
    {
        ArgumentNullException.ThrowIfNull(backend);
        FrameCount++;
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(_frameTime))
        {
            flags |= DemoCoding.FrameTime;
        }
        int toggled = 0;
        for (int i = 1; i < _keys.Length; i++)
        {
            bool down = backend.IsKeyDown((Key)i);
            if (down != _keys[i])
            {
                _keys[i] = down;
                _toggled[toggled++] = (byte)i;
            }
        }
        if (toggled > 0)
        {
            flags |= DemoCoding.Keys;
        }
        byte switches = Switches(backend);
        if (switches != _switches)
        {
            flags |= DemoCoding.Switches;
        }
        Vector2 motion = backend.MouseDelta;
        if (motion != Vector2.Zero)
        {
            flags |= IsWholePixels(motion) ? DemoCoding.WholeMotion : DemoCoding.FineMotion;
        }
        Vector2 pointer = backend.MousePosition;
        if (!SameBits(pointer, _pointer))
        {
            flags |= DemoCoding.Pointer;
        }
        Vector2 wheel = backend.WheelDelta;
        if (wheel != Vector2.Zero)
        {
            flags |= DemoCoding.Wheel;
        }
        if ((switches & DemoCoding.GamepadBit) != 0 && GamepadChanged(backend))
        {
            flags |= DemoCoding.Gamepad;
        }

        if (flags == 0)
        {
            _unchanged++;
            return;
        }
        FlushUnchanged();
        Ensure(64 + toggled);
        _buffer[_length++] = flags;
        if ((flags & DemoCoding.FrameTime) != 0)
        {
            WriteFloat(frameTime);
            _frameTime = frameTime;
        }
        if ((flags & DemoCoding.Keys) != 0)
        {
            _buffer[_length++] = (byte)toggled;
            Array.Copy(_toggled, 0, _buffer, _length, toggled);
            _length += toggled;
        }
        if ((flags & DemoCoding.Switches) != 0)
        {
            _buffer[_length++] = switches;
            _switches = switches;
        }
        if ((flags & DemoCoding.WholeMotion) != 0)
        {
            WriteShort((short)motion.X);
            WriteShort((short)motion.Y);
        }
        else if ((flags & DemoCoding.FineMotion) != 0)
        {
            WriteVector(motion);
        }
        if ((flags & DemoCoding.Pointer) != 0)
        {
            WriteVector(pointer);
            _pointer = pointer;
        }
        if ((flags & DemoCoding.Wheel) != 0)
        {
            WriteVector(wheel);
        }
        if ((flags & DemoCoding.Gamepad) != 0)
        {
            WriteGamepad();
        }
    }

    /// <summary>The frames written so far, as a demo file's frame data.</summary>
    public byte[] ToArray()
    {
        FlushUnchanged();
        return _buffer.AsSpan(0, _length).ToArray();
    }

    private static byte Switches(IInputBackend backend)
    {
        byte bits = 0;
        for (int i = 0; i < DemoCoding.MouseButtonCount; i++)
        {
            if (backend.IsMouseButtonDown((MouseButton)i))
            {
                bits |= (byte)(1 << i);
            }
        }
        if (backend.CursorLocked)
        {
            bits |= DemoCoding.LockedBit;
        }
        if (backend.CursorVisible)
        {
            bits |= DemoCoding.VisibleBit;
        }
        if (backend.IsGamepadConnected)
        {
            bits |= DemoCoding.GamepadBit;
        }
        return bits;
    }

    private bool GamepadChanged(IInputBackend backend)
    {
        bool changed = false;
        for (int i = 0; i < _pad.Length; i++)
        {
            bool down = backend.IsGamepadButtonDown((GamepadButton)i);
            changed |= down != _pad[i];
            _pad[i] = down;
        }
        for (int i = 0; i < _axes.Length; i++)
        {
            float value = backend.GetGamepadAxis((GamepadAxis)i);
            changed |= BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_axes[i]);
            _axes[i] = value;
        }
        return changed;
    }

    private void WriteGamepad()
    {
        int bits = 0;
        for (int i = 0; i < _pad.Length; i++)
        {
            if (_pad[i])
            {
                bits |= 1 << i;
            }
        }
        WriteShort((short)bits);
        for (int i = 0; i < _axes.Length; i++)
        {
            WriteFloat(_axes[i]);
        }
    }

    private static bool IsWholePixels(Vector2 v) =>
        v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y) && MathF.Abs(v.X) <= short.MaxValue && MathF.Abs(v.Y) <= short.MaxValue
        && !(v.X == 0f && float.IsNegative(v.X)) && !(v.Y == 0f && float.IsNegative(v.Y));

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private void FlushUnchanged()
    {
        if (_unchanged == 0)
        {
            return;
        }
        Ensure(8);
        _buffer[_length++] = DemoCoding.Unchanged;
        uint count = (uint)_unchanged;
        while (count >= 0x80)
        {
            _buffer[_length++] = (byte)(count | 0x80);
            count >>= 7;
        }
        _buffer[_length++] = (byte)count;
        _unchanged = 0;
    }

    private void Ensure(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, System.Math.Max(_buffer.Length * 2, _length + more));
        }
    }

    private void WriteFloat(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    private void WriteShort(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(_length), value);
        _length += 2;
    }

    private void WriteVector(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }
}
