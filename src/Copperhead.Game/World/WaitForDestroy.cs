using Copperhead.Engine.Core;

namespace Copperhead.Game.World;

/// <summary>Removes its object a fixed time of game time after it was created (impact marks, effects).</summary>
public class WaitForDestroy : Behaviour
{
    public float lifeTime = 2f;

    protected override void Awake() => Destroy(SceneObject, lifeTime);
}
