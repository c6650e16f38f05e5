using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>The listeners of one kind of <see cref="SceneObjectEvent{TKind}"/> in one engine.</summary>
public sealed class SceneObjectHandlers
{
    /// <summary>The listeners, called in the order they were added.</summary>
    public Action<SceneObject>? List { get; set; }
}
