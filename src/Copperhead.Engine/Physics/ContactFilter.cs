using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

/// <summary>
/// Sees every contact Jitter finds during a step: contacts on the inner edges of triangle surfaces
/// (terrain, meshes) are first turned to the surface's normal or dropped, so bodies slide over the seams
/// instead of catching on them; what remains is noted for the collision callbacks.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;

    // It keeps no state between calls, so Jitter's worker threads may share it.
    private readonly TriangleEdgeCollisionFilter _edges = new();

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if ((shapeA is TriangleShape || shapeB is TriangleShape) && !_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }
        return _world.OnContact(shapeA, shapeB, pointA, pointB, normal);
    }
}
