using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Physics;

/// <summary>
/// Queries and settings of the running engine's physics world. Every query takes a layer mask (by default
/// all layers but "Ignore Raycast"), returns the nearest hit, passes over colliders it starts inside, and
/// allocates nothing (the array overload of <see cref="OverlapSphere(Vector3, float, int, bool)"/> aside).
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast": the default mask of queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld? World => EngineLoop.Current.World;

    /// <summary>The acceleration of gravity (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => World?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (World is { } w)
            {
                w.Gravity = value;
            }
        }
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/>; true with the nearest hit. Triggers count only with <paramref name="hitTriggers"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        return World is { } w && w.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>True when a ray hits anything within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Casts a <see cref="Ray"/>; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; triggers are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return World is { } w && w.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>
    /// Sweeps a capsule whose cap spheres sit at <paramref name="point1"/> and <paramref name="point2"/>;
    /// triggers are not hit.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return World is { } w && w.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every collider overlapping the sphere (each once) and returns how
    /// many; by default on every layer and with triggers.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (World is { } w)
        {
            return w.OverlapSphere(center, radius, results, layerMask, includeTriggers);
        }
        results.Clear();
        return 0;
    }

    /// <summary>The colliders overlapping the sphere, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Makes the two colliders pass through each other (or, with false, collide again).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World?.IgnoreCollision(a, b, ignore);

    /// <summary>Brings every collider to its object's pose now instead of at the next physics step.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
