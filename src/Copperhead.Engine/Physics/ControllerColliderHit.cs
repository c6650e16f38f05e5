namespace Copperhead.Engine.Physics;

/// <summary>A collider touched by a character controller's move.</summary>
public sealed class ControllerColliderHit
{
}
