namespace Copperhead.Game.Hud;

/// <summary>Where the objective marker stands: over the objective in view, or at the edge it lies beyond.</summary>
public enum MarkerSide
{
    /// <summary>Not shown (no objective, no camera, the game stopped).</summary>
    None,

    /// <summary>Over the objective, which is in view.</summary>
    InView,

    Left,
    Right,
    Top,

    /// <summary>The bottom edge: the objective is behind the player (or below the view).</summary>
    Bottom,
}
