using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>Keeps triggers, ignored pairs and a body's own shapes out of Jitter's contact search.</summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public PairFilter(PhysicsWorld world)
    {
        _world = world;
        _keepInTree = KeepInTree;
    }

    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _keepInTree;

    /// <summary>The filter of the pairs that the broadphase keeps at all (see <see cref="KeepInTree"/>).</summary>
    public Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilter => _keepInTree;

    /// <summary>
    /// Whether the broadphase keeps a pair of overlapping shapes. Jitter only ever makes contacts where one
    /// body is dynamic, so a pair of two bodies that are not (kinematic snakes in a crowd, a snake on the
    /// terrain) would only be held, checked and passed over in every step; a crowd of a thousand holds
    /// thousands of them. A body that turns dynamic has its pairs looked for again (see
    /// <see cref="PhysicsWorld.OnMotionChanged"/>). Triggers find what they touch by their own query.
    /// </summary>
    public static bool KeepInTree(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (ReferenceEquals(bodyA, bodyB))
        {
            return false;
        }
        // Shapes of bodies that are not ours (none in the game) are kept, as Jitter would.
        return bodyA?.Tag is not BodyLink linkA || bodyB?.Tag is not BodyLink linkB || linkA.IsDynamic || linkB.IsDynamic;
    }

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
