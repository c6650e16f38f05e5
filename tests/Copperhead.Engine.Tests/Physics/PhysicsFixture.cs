using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in code on a fresh headless engine.</summary>
public sealed class PhysicsFixture
{
    public readonly HeadlessRunner Run;

    public PhysicsFixture(bool rethrowExceptions = true) => Run = new HeadlessRunner(rethrowExceptions);

    public static SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A 40 x 1 x 40 floor whose top is at y = 0.</summary>
    public static SceneObject Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public static RigidBody DynamicBox(string name, Vector3 position, float size = 1f)
    {
        var o = Box(name, position, new Vector3(size));
        return o.AddComponent<RigidBody>();
    }

    /// <summary>A 2 m tall, 0.5 m radius controller standing with its feet at <paramref name="feet"/>.</summary>
    public static CharacterController Controller(Vector3 feet)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        o.Transform.Position = feet;
        var cc = o.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>Physics steps of 0.02 s.</summary>
    public void Steps(int count) => Run.Step(count, 0.02f);
}

/// <summary>Writes the physics callbacks it gets into a list.</summary>
public sealed class PhysicsRecorder : Behaviour, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, IControllerColliderHitHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector3> RelativeVelocities = new();
    public readonly List<ContactPoint> Contacts = new();
    public readonly List<(Collider Collider, Vector3 Normal, Vector3 Direction)> ControllerHits = new();

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision " + collision.Collider.Name);
        RelativeVelocities.Add(collision.RelativeVelocity);
        Contacts.Add(collision.GetContact(0));
    }

    public void OnControllerColliderHit(ControllerColliderHit hit) =>
        ControllerHits.Add((hit.Collider, hit.Normal, hit.MoveDirection));
}

/// <summary>Counts the collisions its object meets, without allocating.</summary>
public sealed class CollisionCounter : Behaviour, ICollisionEnterHandler
{
    public int Count;

    public void OnCollisionEnter(Collision collision) => Count++;
}
