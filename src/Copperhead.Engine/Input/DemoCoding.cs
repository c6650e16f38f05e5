namespace Copperhead.Engine.Input;

/// <summary>
/// How a demo's frames are written. Each frame starts with a byte of what changed since the frame before;
/// only the changes follow. A zero byte stands for a run of unchanged frames (its count follows as a
/// variable-length number), so a player standing still costs a few bytes a second.
/// </summary>
internal static class DemoCoding
{
    /// <summary>A run of frames that changed nothing; the count follows.</summary>
    public const byte Unchanged = 0;

    /// <summary>The frame time differs from the frame before's (a 4-byte float follows).</summary>
    public const byte FrameTime = 0x01;

    /// <summary>Keys went down or up (a count, then the keys' numbers, each toggled).</summary>
    public const byte Keys = 0x02;

    /// <summary>Mouse buttons, the cursor's lock or visibility, or the gamepad's presence changed (one byte of bits).</summary>
    public const byte Switches = 0x04;

    /// <summary>The mouse moved by whole pixels (two 2-byte integers), as a real mouse reports.</summary>
    public const byte WholeMotion = 0x08;

    /// <summary>The mouse moved by fractions of a pixel or far (two 4-byte floats).</summary>
    public const byte FineMotion = 0x10;

    /// <summary>The pointer's place changed (two 4-byte floats).</summary>
    public const byte Pointer = 0x20;

    /// <summary>The wheel turned (two 4-byte floats).</summary>
    public const byte Wheel = 0x40;

    /// <summary>The gamepad's buttons or sticks changed (2 bytes of buttons, then every axis as a 4-byte float).</summary>
    public const byte Gamepad = 0x80;

    public const int MouseButtonCount = 3;
    public const byte LockedBit = 1 << 3;
    public const byte VisibleBit = 1 << 4;
    public const byte GamepadBit = 1 << 5;

    public static readonly int KeyCount = InputLayer.KeyCount;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;
}
