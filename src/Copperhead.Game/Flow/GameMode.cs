namespace Copperhead.Game.Flow;

/// <summary>The kind of game played.</summary>
public enum GameMode
{
    free_mode = 0,
    score_mode = 1,
}
