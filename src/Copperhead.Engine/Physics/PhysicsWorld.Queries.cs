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
    private bool _queryTouching;
    private RigidBodyShape? _lastHitShape;
    private RigidBodyShape? _touchShape;
    private Vector3 _touchCenter;
    private Vector3 _touchDirection;
    private BodyLink? _querySkip;
    private Collider? _queryIgnoring;
    private int _stamp;
    private SphereShape? _overlapSphere;
    private JVector _rayOrigin;
    private JVector _rayDirection;
    private float _rayMax;
    private TriangleShape? _triangleHit;
    private JVector _triangleNormal;
    private float _triangleLambda;

    // The off-edge nudge of a triangle retry: a fixed direction along no axis and no grid diagonal.
    private static readonly JVector NudgeDirection = JVector.Normalize(new JVector(0.5377f, 0.2193f, 0.8143f));
    private const float Nudge = 1e-4f;

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyLink link)
        {
            return false;
        }
        if (_querySkip is not null && ReferenceEquals(link, _querySkip))
        {
            return false;
        }
        var c = link.Solo ?? link.ColliderOf(shape);
        if (c is null || (_queryMask & (1 << (c.SceneObject.Layer & 31))) == 0 || (c.IsTrigger && !_queryTriggers))
        {
            return false;
        }
        return _queryIgnoring is null || !IsIgnored(_queryIgnoring, c);
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!Accepts(proxy))
        {
            return false;
        }
        if (proxy is TriangleShape triangle)
        {
            // Triangles are cast here, where a ray that lands on a shared edge can be retried.
            CastTriangle(triangle);
            return false;
        }
        return true;
    }

    // A cast that starts inside a collider reports it at distance 0 without a normal: such colliders are
    // passed over, so a ray fired from inside a body finds what lies beyond it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPost(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f)
        {
            // A controller gliding along a surface it keeps its gap to is not stopped by grazing it.
            return !_queryTouching || JVector.Dot(result.Normal, _touchDirection.ToJ()) > 0.05f;
        }
        // A controller already touching something is stopped by it only when moving into it.
        return _queryTouching && result.Entity is RigidBodyShape shape
            && Vector3.Dot(TouchNormal(shape, _touchCenter), _touchDirection) < -0.05f;
    }

    /// <summary>
    /// The surface normal (pointing at the controller's capsule) of a shape the capsule touches or overlaps
    /// at <paramref name="center"/>; zero when it cannot be found.
    /// </summary>
    internal Vector3 TouchNormal(RigidBodyShape shape, Vector3 center)
    {
        if (_touchShape is null || shape.RigidBody is not { } body)
        {
            return Vector3.Zero;
        }
        var identity = JQuaternion.Identity;
        var orientation = body.Orientation;
        var position = body.Position;
        var c = center.ToJ();
        JVector normal;
        if (NarrowPhase.Distance(_touchShape, shape, identity, orientation, c, position, out _, out _, out normal, out _)
            || NarrowPhase.MprEpa(_touchShape, shape, identity, orientation, c, position, out _, out _, out normal, out _))
        {
            var n = -normal.ToN();
            if (n.LengthSquared() > 1e-8f)
            {
                return Vector3.Normalize(n);
            }
        }
        return Vector3.Zero;
    }

    private void BeginQuery(int layerMask, bool hitTriggers, BodyLink? skip = null, Collider? ignoring = null)
    {
        SyncMoving(skip);
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _querySkip = skip;
        _queryIgnoring = ignoring;
        _queryTouching = false;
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
        var unit = direction / length;
        BeginQuery(layerMask, hitTriggers);
        if (!CastRay(origin.ToJ(), unit.ToJ(), maxDistance, out var proxy, out var normal, out float lambda)
            || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
        {
            return false;
        }
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + unit * lambda;
        hit.Normal = normal.ToN();
        return true;
    }

    /// <summary>
    /// The tree's ray cast with the filters set by <see cref="BeginQuery"/>, merged with the nearest triangle
    /// that <see cref="RayPre"/> cast itself.
    /// </summary>
    private bool CastRay(JVector origin, JVector direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        _rayOrigin = origin;
        _rayDirection = direction;
        _rayMax = maxDistance;
        _triangleHit = null;
        _triangleLambda = float.PositiveInfinity;
        var tree = Jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, direction, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (_triangleHit is { } triangle && (!found || _triangleLambda < lambda))
        {
            proxy = triangle;
            normal = _triangleNormal;
            lambda = _triangleLambda;
            found = true;
        }
        _triangleHit = null;
        return found;
    }

    /// <summary>
    /// Casts the ray in progress at one triangle and keeps it when nearest. Jitter's test lets a ray through
    /// exactly on an edge or corner shared by two triangles (a shot straight down at a grid point of a
    /// terrain), so a miss whose ray crosses the triangle's bounds is tried again from a hair to the side.
    /// </summary>
    private void CastTriangle(TriangleShape triangle)
    {
        if (!triangle.RayCast(_rayOrigin, _rayDirection, out var normal, out float lambda))
        {
            if (!CrossesBounds(triangle.WorldBoundingBox))
            {
                return;
            }
            var side = NudgeDirection - JVector.Dot(NudgeDirection, _rayDirection) * _rayDirection;
            if (side.LengthSquared() < 1e-6f)
            {
                side = new JVector(0.8143f, -0.5377f, 0.2193f);
            }
            var nudged = _rayOrigin + JVector.Normalize(side) * Nudge;
            if (!triangle.RayCast(nudged, _rayDirection, out normal, out lambda))
            {
                return;
            }
        }
        if (lambda > 0f && lambda <= _rayMax && lambda < _triangleLambda)
        {
            _triangleHit = triangle;
            _triangleNormal = normal;
            _triangleLambda = lambda;
        }
    }

    /// <summary>True when the ray in progress, up to its length, passes through the box (grown by the nudge).</summary>
    private bool CrossesBounds(in JBoundingBox box)
    {
        float enter = 0f;
        float leave = _rayMax;
        return Slab(_rayOrigin.X, _rayDirection.X, box.Min.X, box.Max.X, ref enter, ref leave)
            && Slab(_rayOrigin.Y, _rayDirection.Y, box.Min.Y, box.Max.Y, ref enter, ref leave)
            && Slab(_rayOrigin.Z, _rayDirection.Z, box.Min.Z, box.Max.Z, ref enter, ref leave);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float leave)
    {
        min -= Nudge;
        max += Nudge;
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }
        float inverse = 1f / direction;
        float t0 = (min - origin) * inverse;
        float t1 = (max - origin) * inverse;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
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
        _touchCenter = center;
        _touchDirection = direction / length;
        var tree = Jitter.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, halfLength, q, position, dir, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : tree.SweepCastCapsule(radius, halfLength, q, position, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    private bool Finish(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
        {
            return false;
        }
        _lastHitShape = shape;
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
    internal void BeginControllerQuery(CharacterController controller)
    {
        BeginQuery(~0, false, controller._link, controller);
        // The controller must not pass through what it already touches: such hits come back at distance 0.
        _queryTouching = true;
        _touchShape = controller._link is { Shapes.Count: > 0 } link ? link.Shapes[0] : null;
    }

    /// <summary>The shape of the latest cast hit.</summary>
    internal RigidBodyShape? LastHitShape => _lastHitShape;

    /// <summary>The filter of the query in progress, for the controller's own overlap tests.</summary>
    internal bool AcceptsForController(IDynamicTreeProxy proxy) => Accepts(proxy);

    /// <summary>
    /// A short ray straight down with the filters of the controller query in progress: the surface under a
    /// point, to tell the corner of a step (flat on top) from a steep slope.
    /// </summary>
    internal bool ProbeDown(Vector3 from, float distance, out Vector3 normal)
    {
        bool found = CastRay(from.ToJ(), new JVector(0f, -1f, 0f), distance, out _, out var n, out _);
        normal = n.ToN();
        return found;
    }
}
