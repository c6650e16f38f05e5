using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>Keeps triggers, ignored pairs and a body's own shapes out of Jitter's contact search.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public PairFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return false;
        }
        // Two static bodies never touch, and Jitter would keep every pair of their overlapping shapes: two
        // terrains laid over each other would hold millions of pairs that never make a contact.
        if (a.RigidBody?.Tag is BodyLink { IsStatic: true } && b.RigidBody?.Tag is BodyLink { IsStatic: true })
        {
            return false;
        }
        var ca = PhysicsWorld.ColliderOf(a);
        var cb = PhysicsWorld.ColliderOf(b);
        return ca is not null && cb is not null && _world.MayCollide(ca, cb);
    }
}
