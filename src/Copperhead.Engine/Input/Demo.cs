namespace Copperhead.Engine.Input;

/// <summary>A recorded run: its header and its frames (see <see cref="DemoRecorder"/> and <see cref="DemoPlaybackBackend"/>).</summary>
public sealed record Demo(DemoHeader Header, byte[] Frames, int FrameCount);
