namespace Copperhead.Engine.Navigation;

/// <summary>The kind of ground a navigation cell stands for; agents may be limited to some kinds.</summary>
public enum NavArea : byte
{
    /// <summary>Solid ground (the kind of every surface that says nothing else).</summary>
    Ground = 0,

    /// <summary>The top of a water volume: swimmers go there, walkers keep out.</summary>
    Water = 1,

    /// <summary>Blocks: no agent stands on it.</summary>
    NotWalkable = 2,
}
