namespace Copperhead.Engine.Core;

/// <summary>
/// Told when a transform's world pose changes (its own or an ancestor's) or its object moves to another
/// layer: a renderer reports it, so that merged copies of what it draws follow without every renderer
/// being looked at every frame.
/// </summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}
