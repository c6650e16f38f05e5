namespace Copperhead.Engine.Navigation;

/// <summary>How far a path reaches.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached: the path ends at the reachable place nearest to it.</summary>
    Partial,

    /// <summary>No path: the start or the goal is off the surface, or nothing was asked.</summary>
    Invalid,
}
