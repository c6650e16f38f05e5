namespace Copperhead.Engine.Physics;

/// <summary>Where a character controller's move touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>The move touched nothing.</summary>
    None = 0,

    /// <summary>The capsule's side touched a wall (or a slope too steep to walk).</summary>
    Sides = 1,

    /// <summary>The capsule's top touched a ceiling.</summary>
    Above = 2,

    /// <summary>The capsule's bottom touched ground.</summary>
    Below = 4,
}
