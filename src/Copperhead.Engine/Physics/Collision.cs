namespace Copperhead.Engine.Physics;

/// <summary>What a behaviour learns about a collision that began.</summary>
public sealed class Collision
{
}
