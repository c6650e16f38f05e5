using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>Holds the kind of game being played; its hooks and the play button do nothing yet.</summary>
public class GameManager : Behaviour
{
    public static GameMode gameMode = GameMode.free_mode;

    public void PlayButtonAction()
    {
    }
}
