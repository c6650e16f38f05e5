namespace Copperhead.Engine.Physics;

/// <summary>
/// A behaviour that wants to know when a collider enters a trigger volume of its object (or its object
/// enters one). The physics world calls it after the step, on the trigger's object and on the object of
/// the trigger's rigid body, while the behaviour is enabled and active.
/// </summary>
public interface ITriggerEnterHandler
{
    /// <summary>A collider entered a trigger volume of this object (or this object entered one).</summary>
    void OnTriggerEnter(Collider other);
}
