using Copperhead.Engine.Core;

namespace Copperhead.Game.Tests.Weapons;

/// <summary>Records every "ApplyDamage" its object receives.</summary>
public sealed class DamageRecorder : Behaviour
{
    public readonly List<float> Damage = new();

    private void ApplyDamage(float amount) => Damage.Add(amount);
}
