using Copperhead.Engine.Core;

namespace Copperhead.Game.Tests.Weapons;

/// <summary>Counts the "ApplyDamage" messages its object receives, taking no argument as the game's receivers do.</summary>
public sealed class HitCounter : Behaviour
{
    public int Hits;

    private void ApplyDamage() => Hits++;
}
