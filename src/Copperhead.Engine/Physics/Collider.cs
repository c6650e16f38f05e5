using Copperhead.Engine.Core;

namespace Copperhead.Engine.Physics;

/// <summary>A shape on a scene object that takes part in contacts, triggers and queries.</summary>
public abstract class Collider : Behaviour
{
}
