namespace Copperhead.Engine.Physics;

/// <summary>
/// A behaviour that wants to know when a collision with its object's colliders begins. Called after the
/// step, before the trigger calls of that step, on the collider's object and on the object of its rigid
/// body, while the behaviour is enabled and active. The collision it gets is reused by the next physics step: keep what is needed, not the object.
/// </summary>
public interface ICollisionEnterHandler
{
    /// <summary>A collision with this object's colliders began.</summary>
    void OnCollisionEnter(Collision collision);
}
