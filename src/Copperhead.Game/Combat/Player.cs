using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>Marks the player's root object.</summary>
public class Player : Behaviour
{
}
