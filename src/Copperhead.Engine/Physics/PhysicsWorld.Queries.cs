using System.Numerics;
using Copperhead.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The filters are built once and read the settings of the query in progress from these fields, so a
    // query allocates nothing. Queries run on the main thread only.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private int _queryMask;
    private bool _queryTriggers;
    private BodyLink? _querySkip;
    private Collider? _queryIgnoring;
    private int _stamp;
    private SphereShape? _overlapSphere;

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
        {
            return false;
        }
        if ((_queryMask & (1 << (c.SceneObject.Layer & 31))) == 0 || (c.IsTrigger && !_queryTriggers))
        {
            return false;
        }
        if (_querySkip is not null && ReferenceEquals(c._link, _querySkip))
        {
            return false;
        }
        return _queryIgnoring is null || !IsIgnored(_queryIgnoring, c);
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    // A cast that starts inside a collider reports it at distance 0 without a normal: such colliders are
    // passed over, so a ray fired from inside a body finds what lies beyond it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private void BeginQuery(int layerMask, bool hitTriggers, BodyLink? skip = null, Collider? ignoring = null)
    {
        SyncMoving();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _querySkip = skip;
        _queryIgnoring = ignoring;
    }

    /// <summary>The nearest collider along a ray; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f))
        {
            return false;
        }
        var dir = (direction / length).ToJ();
        BeginQuery(layerMask, hitTriggers);
        var tree = Jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
        {
            return false;
        }
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + (direction / length) * lambda;
        hit.Normal = normal.ToN();
        return true;
    }

    /// <summary>Sweeps a sphere; see <see cref="Physics.SphereCast"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }
        var dir = (direction / length).ToJ();
        var position = origin.ToJ();
        BeginQuery(layerMask, false);
        var tree = Jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, position, dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : tree.SweepCastSphere(radius, position, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>Sweeps a capsule between two sphere centres; see <see cref="Physics.CapsuleCast"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        var axis = point2 - point1;
        float axisLength = axis.Length();
        if (axisLength < 1e-5f)
        {
            return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask);
        }
        BeginQuery(layerMask, false);
        var orientation = Math.VectorMath.FromToRotation(Vector3.UnitY, axis / axisLength);
        return SweepCapsule((point1 + point2) * 0.5f, orientation, radius, axisLength * 0.5f, direction, maxDistance, out hit);
    }

    /// <summary>A capsule sweep with the filters already set by <see cref="BeginQuery"/>.</summary>
    internal bool SweepCapsule(Vector3 center, Quaternion orientation, float radius, float halfLength, Vector3 direction,
        float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }
        var dir = (direction / length).ToJ();
        var position = center.ToJ();
        var q = orientation.ToJ();
        var tree = Jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, halfLength, q, position, dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : tree.SweepCastCapsule(radius, halfLength, q, position, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    private static bool Finish(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
        {
            return false;
        }
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = pointB.ToN();
        // Jitter's sweep normal points from the swept shape toward what it hit; the surface normal is the reverse.
        hit.Normal = Math.VectorMath.Normalized(-normal.ToN());
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a sphere; see <see cref="Physics.OverlapSphere(Vector3, float, List{Collider}, int, bool)"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        if (!(radius >= 0f))
        {
            return 0;
        }
        BeginQuery(layerMask, includeTriggers);
        _overlapSphere ??= new SphereShape(1f);
        _overlapSphere.Radius = MathF.Max(radius, 1e-4f);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _proxyHits.Clear();
        Jitter.DynamicTree.Query(_proxyHits, box);
        int stamp = ++_stamp;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _proxyHits.Count; i++)
        {
            var proxy = _proxyHits[i];
            if (!Accepts(proxy))
            {
                continue;
            }
            var shape = (RigidBodyShape)proxy;
            var collider = ColliderOf(shape)!;
            if (collider._queryStamp == stamp)
            {
                continue;
            }
            var body = shape.RigidBody!;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(_overlapSphere, shape, identity, orientation, c, position))
            {
                collider._queryStamp = stamp;
                results.Add(collider);
            }
        }
        return results.Count;
    }

    /// <summary>Sets the query filters for a controller's sweeps: everything solid but itself and its ignored pairs.</summary>
    internal void BeginControllerQuery(CharacterController controller) =>
        BeginQuery(~0, false, controller._link, controller);

    /// <summary>The filter of the query in progress, for the controller's own overlap tests.</summary>
    internal bool AcceptsForController(IDynamicTreeProxy proxy) => Accepts(proxy);

    /// <summary>Puts a controller's capsule where its move ended, so later queries of the frame see it there.</summary>
    internal void PlaceController(CharacterController controller, Vector3 center)
    {
        if (controller._link is { } link)
        {
            link.Body.Position = center.ToJ();
            link.SyncedVersion = link.Transform.Version;
        }
    }
}
