using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>A marker that scenes may carry; it does nothing.</summary>
public class ImpactForceHit : Behaviour
{
}
