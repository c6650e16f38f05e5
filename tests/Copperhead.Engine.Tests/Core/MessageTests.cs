/*
 * Checks how messages sent by name find methods on the behaviours of an object and, when sent
 * upwards, on its ancestors. Target and Other declare receivers that differ in parameter type, in
 * having a parameter at all and in visibility, and record what reached them. The tests then look
 * at those records or at the log.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Target : Behaviour
    {
        public readonly List<string> Got = new();

        public void ApplyDamage(float amount) => Got.Add($"damage {amount}");

        public void OnLand() => Got.Add("land");

        /// <summary>
        /// Private on purpose of the check: a message finds its receiver by name whatever the
        /// visibility.
        /// </summary>
        private void OnExternalVelocity() => Got.Add("external");
    }

    private sealed class Other : Behaviour
    {
        public int Count;

        /// <summary>
        /// Takes an int where the sender may pass a float. The 2.5 arrives here as 2, so after the
        /// 10 the total is 12, while Target gets the full 2.5 from the same message.
        /// </summary>
        public void ApplyDamage(int amount) => Count += amount;
    }

    [Fact]
    public void Upwards_reaches_the_object_and_every_ancestor_with_or_without_argument()
    {
        var run = new HeadlessRunner();
        var root = new SceneObject("root");
        var rootTarget = root.AddComponent<Target>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var other = child.AddComponent<Other>();
        // The sending object has no behaviour of its own, so both receivers are reached by
        // climbing: first the parent, then the root.
        var grandchild = new SceneObject("hitbox");
        grandchild.Transform.SetParent(child.Transform);

        grandchild.SendMessageUpwards("ApplyDamage", 10);
        grandchild.SendMessageUpwards("ApplyDamage", 2.5f);
        Assert.Equal(new[] { "damage 10", "damage 2.5" }, rootTarget.Got);
        Assert.Equal(12, other.Count);

        // A receiver without a parameter still receives a message that carries one.
        root.SendMessage("OnLand", new System.Numerics.Vector3(1, 2, 3));
        root.SendMessage("OnExternalVelocity");
        Assert.Equal(new[] { "damage 10", "damage 2.5", "land", "external" }, rootTarget.Got);
    }

    [Fact]
    public void A_required_receiver_that_is_missing_is_an_error_and_an_optional_one_is_silent()
    {
        var run = new HeadlessRunner();
        var o = new SceneObject("lonely");
        Log.Clear();
        // By default a message that nobody takes leaves no error; the call further down asks for a
        // receiver and gets one logged with the message name.
        o.SendMessage("OnFall");
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        o.SendMessage("OnLadder", null, requireReceiver: true);
        Assert.True(Log.Contains(LogLevel.Error, "OnLadder"));
    }

    [Fact]
    public void Inactive_objects_get_no_messages()
    {
        var run = new HeadlessRunner();
        var o = new SceneObject("off");
        var t = o.AddComponent<Target>();
        o.SetActive(false);
        o.SendMessage("OnLand");
        Assert.Empty(t.Got);
    }
}
