using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Weapons;

/// <summary>
/// A grenade: flies under the physics engine nose first and explodes at its first contact, or, with a
/// <c>destroyDelay</c>, that long after its start whatever it touches; untouched it explodes after
/// <c>timeOut</c>.
/// </summary>
public class Projectile : Behaviour, ICollisionEnterHandler
{
    public SceneObject? explosion;
    public float destroyDelay;
    public float timeOut = 3f;
    public SceneObject[] objectsToDestroy = Array.Empty<SceneObject>();
    public bool isRemote;

    private ContactPoint contact;
    private Quaternion rotation = new(0f, 0f, 0f, 0f);
    private RigidBody? body;
    private bool exploded;

    /// <summary>The orientation the explosion will get (all zero while nothing was touched).</summary>
    public Quaternion ContactRotation => rotation;

    protected override void Start()
    {
        body = GetComponent<RigidBody>();
        if (explosion is null)
        {
            Log.Warning("Projectile--> Start: " + Name + " has no explosion to leave");
        }
        Invoke(nameof(Kill), destroyDelay > 0f ? destroyDelay : timeOut);
    }

    protected override void FixedUpdate()
    {
        if (body is null)
        {
            return;
        }
        var v = body.Velocity;
        if (v.LengthSquared() > 1e-10f)
        {
            Transform.Rotation = Orientation.LookRotation(v, Vector3.UnitY);
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        contact = collision.GetContact(0);
        rotation = Orientation.FromToRotation(Vector3.UnitY, contact.Normal);
        if (destroyDelay <= 0f)
        {
            Kill();
        }
    }

    /// <summary>Explodes the grenade: the explosion takes its place and the grenade is gone.</summary>
    public void Kill()
    {
        // Two contacts in one step must not make two explosions.
        if (exploded)
        {
            return;
        }
        exploded = true;
        CancelInvoke();
        if (explosion is not null)
        {
            var turn = rotation == new Quaternion(0f, 0f, 0f, 0f) ? Quaternion.Identity : rotation;
            var copy = Instantiate(explosion, Transform.Position, turn);
            if (copy.GetComponent<ExplosionDamage>() is { } damage)
            {
                damage.isRemote = isRemote;
            }
            else
            {
                Log.Error("Projectile--> Kill: the explosion template " + explosion.Name + " carries no ExplosionDamage");
            }
        }
        Transform.DetachChildren();
        Destroy(SceneObject);
        foreach (var o in objectsToDestroy)
        {
            Destroy(o);
        }
    }
}
