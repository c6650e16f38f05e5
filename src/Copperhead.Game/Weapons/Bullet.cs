using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Weapons;

/// <summary>
/// A fired bullet: flies straight at constant speed without gravity and finds its hit with a ray along
/// the stretch it covered, so nothing on that stretch is missed however fast it flies. On a hit it stops,
/// pushes the body hit, leaves the impact effects named like the tag hit and sends "ApplyDamage" upwards
/// from the object hit (never to the player).
/// </summary>
public class Bullet : Behaviour
{
    private const float RestAfterHit = 2f;

    public int speed = 500;
    public float life = 3f;
    public int damage = 20;
    public int impactForce = 10;
    public bool impactHoles = true;
    public bool doDamage;
    public List<SceneObject> impactObjects = new();

    private Vector3 velocity;
    private Vector3 newPos;
    private Vector3 oldPos;
    private bool hasHit;
    // The damage as the message carries it, boxed once and kept while the damage stays the same.
    private object? damageMessage;
    private readonly List<SceneObjectPool> impactPools = new();

    /// <summary>True once the bullet hit something and stopped.</summary>
    public bool HasHit => hasHit;

    /// <summary>
    /// Makes a bullet taken again from a pool what a fresh copy of <paramref name="template"/> would be
    /// before its start: the template's settings, no hit.
    /// </summary>
    public void ResetFrom(Bullet template)
    {
        speed = template.speed;
        life = template.life;
        damage = template.damage;
        impactForce = template.impactForce;
        impactHoles = template.impactHoles;
        doDamage = template.doDamage;
        if (!ReferenceEquals(impactObjects, template.impactObjects))
        {
            impactObjects.Clear();
            impactObjects.AddRange(template.impactObjects);
        }
        velocity = default;
        newPos = default;
        oldPos = default;
        hasHit = false;
    }

    protected override void Start()
    {
        newPos = Transform.Position;
        oldPos = newPos;
        velocity = speed * Transform.Forward;
        Destroy(SceneObject, life);
    }

    protected override void Update()
    {
        if (hasHit)
        {
            return;
        }
        var before = Transform.Position;
        newPos += velocity * Time.DeltaTime;
        var d = newPos - oldPos;
        float length = d.Length();
        if (length > 0f && Physics.Raycast(oldPos, d, out var hit, length))
        {
            Hit(hit);
        }
        oldPos = before;
        Transform.Position = newPos;
    }

    private void Hit(in RaycastHit hit)
    {
        newPos = hit.Point;
        hasHit = true;
        var surface = Orientation.FromToRotation(Vector3.UnitY, hit.Normal);
        hit.RigidBody?.AddForce(Transform.Forward * impactForce, ForceMode.Impulse);
        var target = hit.Transform.SceneObject;
        if (impactHoles)
        {
            LeaveImpacts(target.Tag, hit.Point, surface);
        }
        if (doDamage && !target.CompareTag("Player"))
        {
            target.SendMessageUpwards("ApplyDamage", DamageMessage());
        }
        Destroy(SceneObject, RestAfterHit);
    }

    // The effects this bullet left are handed back after their time and left again by its later hits.
    private SceneObjectPool ImpactPool(SceneObject effect)
    {
        for (int i = 0; i < impactPools.Count; i++)
        {
            if (ReferenceEquals(impactPools[i].Template, effect))
            {
                return impactPools[i];
            }
        }
        var pool = new SceneObjectPool(effect);
        impactPools.Add(pool);
        return pool;
    }

    private object DamageMessage()
    {
        if (damageMessage is not int boxed || boxed != damage)
        {
            damageMessage = damage;
        }
        return damageMessage;
    }

    private void LeaveImpacts(string tag, Vector3 point, Quaternion surface)
    {
        for (int i = 0; i < impactObjects.Count; i++)
        {
            var effect = impactObjects[i];
            if (effect is not null && effect.Name == tag)
            {
                ImpactPool(effect).Take(point, surface);
            }
        }
    }
}
