using Copperhead.Engine.Core;

namespace Copperhead.Game.World;

/// <summary>Removes its object <see cref="lifeTime"/> seconds of game time after it was created (effects, debris).</summary>
public class WaitForDestroy : Behaviour
{
    public float lifeTime = 2f;

    protected override void Awake()
    {
        Destroy(SceneObject, lifeTime);
    }
}
