namespace Copperhead.Engine.Navigation;

/// <summary>The area kinds an agent or a query may use, one bit per <see cref="NavArea"/>.</summary>
[Flags]
public enum NavAreaMask
{
    /// <summary>No area at all.</summary>
    None = 0,

    /// <summary>Solid ground.</summary>
    Ground = 1 << (int)NavArea.Ground,

    /// <summary>Water surfaces.</summary>
    Water = 1 << (int)NavArea.Water,

    /// <summary>Every walkable kind.</summary>
    All = Ground | Water,
}
