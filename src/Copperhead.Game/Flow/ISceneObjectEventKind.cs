namespace Copperhead.Game.Flow;

/// <summary>Names a <see cref="SceneObjectEvent{TKind}"/>: where its listeners are kept in the game's state.</summary>
public interface ISceneObjectEventKind
{
    /// <summary>The listeners of this kind in <paramref name="state"/>.</summary>
    static abstract SceneObjectHandlers In(GameState state);
}
