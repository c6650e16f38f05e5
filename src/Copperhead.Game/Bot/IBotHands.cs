using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Bot;

/// <summary>The keyboard and mouse as the bot works them; what it does reaches the game at the next frame's poll.</summary>
public interface IBotHands
{
    /// <summary>Holds the key down or lets it go.</summary>
    void Hold(Key key, bool down);

    /// <summary>Presses the key and lets it go within the next frame.</summary>
    void Tap(Key key);

    /// <summary>Holds the left mouse button down or lets it go.</summary>
    void HoldLeftButton(bool down);

    /// <summary>Moves the mouse by whole pixels in the next frame.</summary>
    void Move(Vector2 pixels);

    /// <summary>Puts the pointer on a point of the window and clicks there.</summary>
    void Click(Vector2 at);
}
