namespace Copperhead.Game.Flow;

/// <summary>How a level ended.</summary>
public enum GameOverState
{
    Success = 0,
    Fail = 1,
}
