using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.App.Testing;

/// <summary>
/// One line of an input script: at <see cref="Frame"/> a key or (with <see cref="Button"/>) a mouse button
/// goes down or up, the mouse moves by <see cref="MouseDelta"/>, or (with <see cref="Click"/>) the pointer
/// goes to the window point <see cref="MouseDelta"/> and the left button clicks there; with
/// <see cref="Shot"/> the frame is saved under that file name; with <see cref="Scene"/> the script waits for
/// that scene, and the frames of the steps after it count from the scene's first frame.
/// </summary>
internal readonly record struct InputScriptStep(int Frame, Key Key, bool Down, Vector2 MouseDelta, bool Click = false, MouseButton? Button = null,
    string? Shot = null, string? Scene = null)
{
    public bool IsMouse => Key == Key.None && !Click && Button is null && Shot is null && Scene is null;
}
