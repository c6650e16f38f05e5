namespace Copperhead.Engine.Physics;

/// <summary>
/// A behaviour that wants to know when a collider leaves a trigger volume of its object (or its object
/// leaves one). Called after the step, after every enter of that step, while the behaviour is enabled and
/// active.
/// </summary>
public interface ITriggerExitHandler
{
    /// <summary>A collider left a trigger volume of this object (or this object left one).</summary>
    void OnTriggerExit(Collider other);
}
