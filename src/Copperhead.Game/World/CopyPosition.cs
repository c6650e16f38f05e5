using Copperhead.Engine.Core;

namespace Copperhead.Game.World;

/// <summary>Keeps its object at another object's position (its rotation and scale are its own).</summary>
public class CopyPosition : Behaviour
{
    public Transform? _Source;

    protected override void Update()
    {
        if (_Source != null && !_Source.SceneObject.IsDestroyed)
        {
            Transform.Position = _Source.Position;
        }
    }
}
