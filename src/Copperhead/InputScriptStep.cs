using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.App;

/// <summary>
/// One line of an input script: at <see cref="Frame"/> a key or a mouse button goes down or up, or the
/// mouse moves.
/// </summary>
internal readonly record struct InputScriptStep(int Frame, Key Key, bool Down, Vector2 MouseDelta, MouseButton? Button = null)
{
    public bool IsMouse => Key == Key.None && Button is null;
}
