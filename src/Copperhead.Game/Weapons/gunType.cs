namespace Copperhead.Game.Weapons;

/// <summary>The four firing behaviours of a weapon.</summary>
public enum gunType
{
    MACHINE_GUN = 0,
    GRENADE_LAUNCHER = 1,
    SHOTGUN = 2,
    KNIFE = 3,
}
