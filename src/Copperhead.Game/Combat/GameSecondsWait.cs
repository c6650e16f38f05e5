using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// A pause of a routine for seconds of game time that one routine yields again and again: it waits as
/// <see cref="WaitForSeconds"/> does (from the moment it is yielded, stopped while the time scale is 0),
/// without a new wait object for every pause.
/// </summary>
public sealed class GameSecondsWait : CustomWait
{
    private double due;

    /// <summary>This wait, set to end <paramref name="seconds"/> of game time from now; yield it at once.</summary>
    public GameSecondsWait For(float seconds)
    {
        due = Time.GameTimeExact + seconds;
        return this;
    }

    /// <inheritdoc/>
    public override bool KeepWaiting => Time.GameTimeExact < due;
}
