using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Bot;

/// <summary>The bot's hands on a scripted input backend: the backend the window's input layer polls while the bot plays.</summary>
public sealed class BotHands(ScriptedInputBackend input) : IBotHands
{
    /// <inheritdoc/>
    public void Hold(Key key, bool down) => input.SetKey(key, down);

    /// <inheritdoc/>
    public void Tap(Key key) => input.Tap(key);

    /// <inheritdoc/>
    public void HoldLeftButton(bool down) => input.SetMouseButton(MouseButton.Left, down);

    /// <inheritdoc/>
    public void Move(Vector2 pixels) => input.SetMouseDelta(pixels);

    /// <inheritdoc/>
    public void Click(Vector2 at)
    {
        input.SetMousePosition(at);
        input.Tap(MouseButton.Left);
    }
}
