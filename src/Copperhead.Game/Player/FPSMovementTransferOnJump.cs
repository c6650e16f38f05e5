namespace Copperhead.Game.Player;

/// <summary>How a moving platform's velocity carries over to the player when he leaves it.</summary>
public enum FPSMovementTransferOnJump
{
    /// <summary>Only the player's own velocity counts.</summary>
    None = 0,

    /// <summary>The platform's velocity at the moment of leaving is added once.</summary>
    InitTransfer = 1,

    /// <summary>Added once, and kept in the desired velocity while airborne.</summary>
    PermaTransfer = 2,

    /// <summary>The last platform keeps carrying the player even in the air.</summary>
    PermaLocked = 3,
}
