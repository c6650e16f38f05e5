namespace Copperhead.Game.Player;

public partial class CharacterAnimation
{
    /// <summary>The stance the body shows.</summary>
    public enum Action
    {
        Stand = 0,
        Crouch = 1,
        Prone = 2,
    }
}
