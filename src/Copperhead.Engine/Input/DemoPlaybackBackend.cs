using System.Buffers.Binary;
using System.Numerics;

namespace Copperhead.Engine.Input;

/// <summary>
/// A backend that plays a demo's frames back: before each frame the driver calls <see cref="TryBeginFrame"/>,
/// which reads the next frame's devices and gives the frame time to step with; the input layer's poll then
/// sees exactly what it saw when the run was played. Reading allocates nothing.
/// </summary>
public sealed class DemoPlaybackBackend : IInputBackend
{
    private readonly byte[] _data;
    private readonly bool[] _keys = new bool[DemoCoding.KeyCount];
    private readonly bool[] _pad = new bool[DemoCoding.GamepadButtonCount];
    private readonly float[] _axes = new float[DemoCoding.GamepadAxisCount];
    private int _position;
    private int _unchanged;
    private float _frameTime;
    private byte _switches = DemoCoding.VisibleBit;

    /// <summary>A backend that plays <paramref name="frames"/> frames of <paramref name="data"/> (as a demo file holds them).</summary>
    public DemoPlaybackBackend(byte[] data, int frames)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        FrameCount = frames;
    }

    /// <summary>A backend that plays the demo's frames.</summary>
    public DemoPlaybackBackend(Demo demo)
        : this((demo ?? throw new ArgumentNullException(nameof(demo))).Frames, demo.FrameCount)
    {
    }

    /// <summary>How many frames the demo holds.</summary>
    public int FrameCount { get; }

    /// <summary>How many frames were played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>True once every frame was played.</summary>
    public bool Finished => FramesPlayed >= FrameCount;

    /// <inheritdoc/>
    public Vector2 MousePosition { get; private set; }

    /// <inheritdoc/>
    public Vector2 MouseDelta { get; private set; }

    /// <inheritdoc/>
    public Vector2 WheelDelta { get; private set; }

    /// <inheritdoc/>
    public bool IsGamepadConnected => (_switches & DemoCoding.GamepadBit) != 0;

    /// <inheritdoc/>
    public bool CursorLocked { get; set; }

    /// <inheritdoc/>
    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// Reads the next frame; false when the demo is over (the devices then rest: nothing held, no motion).
    /// Frame data that breaks off or names what no device has throws <see cref="InvalidDataException"/>;
    /// a demo read by <see cref="DemoFile"/> was checked whole before.
    /// </summary>
    public bool TryBeginFrame(out float frameTime)
    {
        MouseDelta = Vector2.Zero;
        WheelDelta = Vector2.Zero;
        if (Finished)
        {
            Array.Clear(_keys);
            _switches &= DemoCoding.LockedBit | DemoCoding.VisibleBit;
            frameTime = _frameTime;
            return false;
        }
        FramesPlayed++;
        if (_unchanged > 0)
        {
            _unchanged--;
        }
        else
        {
            ReadFrame();
        }
        CursorLocked = (_switches & DemoCoding.LockedBit) != 0;
        CursorVisible = (_switches & DemoCoding.VisibleBit) != 0;
        frameTime = _frameTime;
        return true;
    }

    private void ReadFrame()
    {
        byte flags = ReadByte();
        if (flags == DemoCoding.Unchanged)
        {
            int run = ReadCount();
            if (run < 1)
            {
                throw new InvalidDataException("a run of unchanged frames is empty");
            }
            _unchanged = run - 1;
            return;
        }
        if ((flags & DemoCoding.FrameTime) != 0)
        {
            float t = ReadFloat();
            if (t < 0f)
            {
                throw new InvalidDataException($"frame {FramesPlayed} has a frame time of {t}");
            }
            _frameTime = t;
        }
        if ((flags & DemoCoding.Keys) != 0)
        {
            int count = ReadByte();
            for (int i = 0; i < count; i++)
            {
                int key = ReadByte();
                if (key == 0 || key >= _keys.Length)
                {
                    throw new InvalidDataException($"frame {FramesPlayed} names key {key}, which no keyboard has");
                }
                _keys[key] = !_keys[key];
            }
        }
        if ((flags & DemoCoding.Switches) != 0)
        {
            _switches = ReadByte();
        }
        if ((flags & DemoCoding.WholeMotion) != 0)
        {
            float x = ReadShort();
            MouseDelta = new Vector2(x, ReadShort());
        }
        else if ((flags & DemoCoding.FineMotion) != 0)
        {
            MouseDelta = ReadVector();
        }
        if ((flags & DemoCoding.Pointer) != 0)
        {
            MousePosition = ReadVector();
        }
        if ((flags & DemoCoding.Wheel) != 0)
        {
            WheelDelta = ReadVector();
        }
        if ((flags & DemoCoding.Gamepad) != 0)
        {
            int bits = (ushort)ReadShort();
            for (int i = 0; i < _pad.Length; i++)
            {
                _pad[i] = (bits & (1 << i)) != 0;
            }
            for (int i = 0; i < _axes.Length; i++)
            {
                _axes[i] = ReadFloat();
            }
        }
    }

    /// <summary>Reads every frame once to see that the data is whole; the problem, or null.</summary>
    public static string? Check(byte[] data, int frames)
    {
        var probe = new DemoPlaybackBackend(data, frames);
        try
        {
            while (probe.TryBeginFrame(out _))
            {
            }
        }
        catch (InvalidDataException ex)
        {
            return ex.Message;
        }
        if (probe._position != data.Length || probe._unchanged != 0)
        {
            return $"its frame data does not end with its {frames} frames";
        }
        return null;
    }

    /// <inheritdoc/>
    public void Poll()
    {
    }

    /// <inheritdoc/>
    public bool IsKeyDown(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    /// <inheritdoc/>
    public bool IsMouseButtonDown(MouseButton button) =>
        (uint)button < DemoCoding.MouseButtonCount && (_switches & (1 << (int)button)) != 0;

    /// <inheritdoc/>
    public bool IsGamepadButtonDown(GamepadButton button) =>
        IsGamepadConnected && (uint)button < (uint)_pad.Length && _pad[(int)button];

    /// <inheritdoc/>
    public float GetGamepadAxis(GamepadAxis axis) =>
        IsGamepadConnected && (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;

    private byte ReadByte()
    {
        if (_position >= _data.Length)
        {
            throw new InvalidDataException($"its frame data breaks off in frame {FramesPlayed}");
        }
        return _data[_position++];
    }

    private int ReadCount()
    {
        int value = 0;
        for (int shift = 0; shift < 32; shift += 7)
        {
            byte b = ReadByte();
            value |= (b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
        throw new InvalidDataException("a run of unchanged frames has a count too long to read");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (_position + count > _data.Length)
        {
            throw new InvalidDataException($"its frame data breaks off in frame {FramesPlayed}");
        }
        var span = _data.AsSpan(_position, count);
        _position += count;
        return span;
    }

    private float ReadFloat()
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(value))
        {
            throw new InvalidDataException($"frame {FramesPlayed} holds a value that is not a number");
        }
        return value;
    }

    private short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    private Vector2 ReadVector()
    {
        float x = ReadFloat();
        return new Vector2(x, ReadFloat());
    }
}
