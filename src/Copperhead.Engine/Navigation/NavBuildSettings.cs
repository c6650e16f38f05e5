using System.Numerics;

namespace Copperhead.Engine.Navigation;

/// <summary>What a bake needs to know: the agent it is for, the cell size and the region covered.</summary>
public struct NavBuildSettings
{
    /// <summary>The side of one square cell in metres.</summary>
    public float CellSize;

    /// <summary>How far an agent's middle keeps from walls and drops.</summary>
    public float AgentRadius;

    /// <summary>The head room an agent needs.</summary>
    public float AgentHeight;

    /// <summary>The steepest walkable slope in degrees.</summary>
    public float MaxSlope;

    /// <summary>The highest step between two neighbouring cells that an agent walks up or down.</summary>
    public float StepHeight;

    /// <summary>The covered region's lower corner (x, z; y is ignored).</summary>
    public Vector3 Min;

    /// <summary>The covered region's upper corner (x, z; y is ignored).</summary>
    public Vector3 Max;
}
