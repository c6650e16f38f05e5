namespace Copperhead.Game.Weapons;

/// <summary>What ends when one of a weapon's shot timers runs out.</summary>
public enum ShotTimer
{
    FlashOff,
    KickEnd,
}
