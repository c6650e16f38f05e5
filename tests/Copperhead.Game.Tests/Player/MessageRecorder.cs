/*
 * Each private handler adds one to its public counter, which the tests read as a tally; Clear
 * zeroes all four, so PlayerRig.Settle can drop what the spawn caused.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Game.Tests.Player;

/// <summary>Counts the motor's messages to its own object.</summary>
public sealed class MessageRecorder : Behaviour
{
    public int Falls;
    public int Lands;
    public int Jumps;
    public int ExternalVelocities;

    public void Clear()
    {
        Falls = 0;
        Lands = 0;
        Jumps = 0;
        ExternalVelocities = 0;
    }

    private void OnFall() => Falls++;

    private void OnLand() => Lands++;

    private void OnJump() => Jumps++;

    private void OnExternalVelocity() => ExternalVelocities++;
}
