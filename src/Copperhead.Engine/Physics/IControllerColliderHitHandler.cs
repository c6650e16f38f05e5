namespace Copperhead.Engine.Physics;

/// <summary>
/// A behaviour on a character controller's object that wants to know each collider the controller
/// touches while it moves. Called during the move, once per collider touched, while the behaviour is
/// enabled and active.
/// </summary>
public interface IControllerColliderHitHandler
{
    /// <summary>This object's character controller touched a collider during a move.</summary>
    void OnControllerColliderHit(ControllerColliderHit hit);
}
