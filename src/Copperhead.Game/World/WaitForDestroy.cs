using Copperhead.Engine.Core;

namespace Copperhead.Game.World;

/// <summary>
/// Removes its object <see cref="lifeTime"/> seconds of game time after it was created (effects, debris).
/// The removal is asked for each time the object comes alive, at creation and again when a pooled copy is
/// taken anew, so a reused effect goes after its time like a fresh one instead of staying for good.
/// </summary>
public class WaitForDestroy : Behaviour
{
    public float lifeTime = 2f;

    protected override void OnEnable()
    {
        Destroy(SceneObject, lifeTime);
    }
}
