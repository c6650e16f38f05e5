using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Weapons;

/// <summary>
/// An explosion: at its start it damages every collider within its radius, the full amount at the
/// centre falling linearly to nothing at the radius, and throws the bodies there away and upward.
/// </summary>
public class ExplosionDamage : Behaviour
{
    private const float UpwardModifier = 3f;

    public float explosionRadius = 5f;
    public float explosionPower = 10f;
    public float explosionDamage = 100f;
    public float explosionTimeout = 2f;
    public bool isRemote;

    private readonly List<Collider> inRange = new();

    protected override void Start()
    {
        var c = Transform.Position;
        float r = explosionRadius;
        Physics.OverlapSphere(c, r, inRange);
        if (!isRemote)
        {
            for (int i = 0; i < inRange.Count; i++)
            {
                var collider = inRange[i];
                float d = System.Numerics.Vector3.Distance(c, collider.ClosestPointOnBounds(c));
                float f = r > 0f ? VectorMath.Clamp01(d / r) : 1f;
                collider.SceneObject.SendMessageUpwards("ApplyDamage", (1f - f) * explosionDamage);
            }
        }
        for (int i = 0; i < inRange.Count; i++)
        {
            var collider = inRange[i];
            if (EngineObject.IsAlive(collider) && collider.GetComponent<RigidBody>() is { } body)
            {
                body.AddExplosionForce(explosionPower, c, r, UpwardModifier, ForceMode.Force);
            }
        }
        Destroy(SceneObject, explosionTimeout);
    }
}
