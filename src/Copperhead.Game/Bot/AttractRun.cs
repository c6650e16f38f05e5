using Copperhead.Engine.Core;

namespace Copperhead.Game.Bot;

/// <summary>
/// The title menu's attract mode (an engine state): once nobody has touched the controls on the title menu
/// for <see cref="IdleSeconds"/> of real time (a minute), the menu asks for it, and the app lets the bot play River Camp
/// by day in the window until the player does anything, then goes back to the title menu.
/// </summary>
public sealed class AttractRun
{
    /// <summary>Real seconds without input on the title menu before the bot takes over, unless told otherwise.</summary>
    public const float DefaultIdleSeconds = 60f;

    /// <summary>Real seconds without input on the title menu before the bot takes over.</summary>
    public float IdleSeconds { get; set; } = DefaultIdleSeconds;

    /// <summary>The scene the bot plays.</summary>
    public const string Scene = "RiverCamp";

    /// <summary>True from the menu's asking until the app takes the request.</summary>
    public bool Requested { get; private set; }

    /// <summary>Asks the app to start the attract run.</summary>
    public void Request() => Requested = true;

    /// <summary>Whether the attract run was asked for, once.</summary>
    public bool TakeRequest()
    {
        bool asked = Requested;
        Requested = false;
        return asked;
    }

    /// <summary>The attract state of the running engine.</summary>
    public static AttractRun Current => GameState.Current.Attract;
}
