using System.Numerics;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Combat;

/// <summary>
/// Sets an enemy taken again from a pool back to what a fresh copy of its template starts with, beyond
/// what the pool itself sets back: its bodies kinematic or not as the template's and at rest, its
/// animations stopped and rewound (the default clip plays again when it comes on), and its agents with
/// the template's speed, acceleration, turning and stopping. Health, mover and the rest reset in their
/// start hooks, which the pool runs again.
/// </summary>
public static class EnemyReuse
{
    /// <summary>The pool's restore step for enemies: <paramref name="copy"/> as a fresh copy of <paramref name="template"/>.</summary>
    public static void Restore(SceneObject copy, SceneObject template)
    {
        RestoreObject(copy, template);
        var children = copy.Transform;
        var originals = template.Transform;
        for (int i = 0; i < children.ChildCount && i < originals.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            var from = originals.GetChild(i).SceneObject;
            if (!string.Equals(child.Name, from.Name, StringComparison.Ordinal))
            {
                break;
            }
            Restore(child, from);
        }
    }

    private static void RestoreObject(SceneObject copy, SceneObject template)
    {
        if (copy.GetComponent<RigidBody>() is { } body && template.GetComponent<RigidBody>() is { } originalBody)
        {
            body.IsKinematic = originalBody.IsKinematic;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (copy.GetComponent<Animation>() is { } animation)
        {
            animation.Stop();
        }
        if (copy.GetComponent<NavAgent>() is { } agent && template.GetComponent<NavAgent>() is { } originalAgent)
        {
            agent.Speed = originalAgent.Speed;
            agent.Acceleration = originalAgent.Acceleration;
            agent.AngularSpeed = originalAgent.AngularSpeed;
            agent.StoppingDistance = originalAgent.StoppingDistance;
        }
    }
}
