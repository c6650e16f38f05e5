namespace Copperhead.Engine.Input;

/// <summary>A demo in the demo folder: its file and its header, or why it cannot be played.</summary>
public sealed record DemoEntry(string Path, DemoHeader? Header, string? Problem);
