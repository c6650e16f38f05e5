namespace Copperhead.Game.Hud;

/// <summary>How a new weapon is taken: in place of the one in hand, or as one more slot.</summary>
public enum PickUpStyle
{
    Replace = 0,
    Add = 1,
}
