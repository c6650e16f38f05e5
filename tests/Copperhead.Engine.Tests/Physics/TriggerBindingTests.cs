/*
 * Walks a tagged body in and out of a trigger volume and counts how often the volume's
 * TriggerBinding calls a method on another object, with and without Once and for tags that match
 * or do not.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Serialization;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;

namespace Copperhead.Engine.Tests.Physics;

public class TriggerBindingTests
{
    public sealed class Counter : Behaviour
    {
        public int count;

        /// <summary>
        /// Found by its name through the text in the binding's Method, so renaming it means
        /// changing that text too.
        /// </summary>
        public void Bump() => count++;
    }

    [Theory]
    [InlineData("", true, 1)]
    [InlineData("", false, 2)]
    [InlineData("Player", true, 1)]
    [InlineData("Enemy", true, 0)]
    public void A_trigger_makes_its_call_for_colliders_with_the_tag_once_or_every_time(string onlyTag, bool once, int calls)
    {
        var f = new PhysicsFixture();
        var counter = new SceneObject("Counter").AddComponent<Counter>();
        var volume = Box("Goal", Vector3.Zero, new Vector3(2f, 2f, 2f));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var binding = volume.AddComponent<TriggerBinding>();
        binding.OnlyTag = onlyTag;
        binding.Once = once;
        binding.OnEnter = new Binding { Target = counter, Method = "Bump" };

        // A body tagged through its top object walks in, out and in again.
        var player = new SceneObject("Player") { Tag = "Player" };
        var body = DynamicBox("Body", new Vector3(0f, 0f, -5f), 0.5f);
        body.UseGravity = false;
        // True keeps the body at z = -5 in the world, outside the volume, which spans -1 to 1.
        body.Transform.SetParent(player.Transform, true);
        f.Steps(2);
        body.IsKinematic = true;
        // Two entries with an exit between them: Once allows one call, otherwise there are two.
        foreach (float z in new[] { 0f, -5f, 0f })
        {
            body.Transform.Position = new Vector3(0f, 0f, z);
            f.Steps(3);
        }
        Assert.Equal(calls, counter.count);
    }
}
