namespace Copperhead.Engine.Core;

/// <summary>Pauses a routine for seconds of game time: it stops while the time scale is 0.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
