/*
 * Checks what EngineObject.Instantiate copies, shares and resets. The first test fills a detached
 * template with references, plain data and run-time values, copies it and compares field by field;
 * the second follows when the copy's hooks run once it is in the scene.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain class held by a behaviour. It is copied as a new object together with its list,
    /// while the fields marked NonSerialized get their initial values back.
    /// </summary>
    public sealed class Settings
    {
        public float Speed = 6f;
        public List<float> Steps = new() { 1f };
        [NonSerialized]
        public float Velocity = -1f;
        [NonSerialized]
        public SceneObject? Standing;
    }

    public sealed class Rig : Behaviour
    {
        public Transform? Holder;
        public Rig? Self;
        public SceneObject? Outside;
        public Transform[] Points = Array.Empty<Transform>();
        public Settings Movement = new();
        public AnimationCurve Curve = new(new Keyframe(0, 1), new Keyframe(1, 0));
        public int Ammo = 30;
        /// <summary>
        /// Private and unmarked, so it isn't copied: the template's 99 becomes 0 in the copy. The
        /// Stored attribute on the private field below makes the difference, and its 7 does come
        /// across.
        /// </summary>
        private int _runtimeOnly;

        public int RuntimeOnly
        {
            get => _runtimeOnly;
            set => _runtimeOnly = value;
        }

        [Stored]
        private float _stored = 1f;

        public float StoredValue
        {
            get => _stored;
            set => _stored = value;
        }
    }

    [Fact]
    public void References_inside_the_copy_point_into_the_copy_and_outside_ones_are_kept()
    {
        var run = new HeadlessRunner();
        var outside = new SceneObject("world");
        var template = SceneObject.CreateDetached("Player");
        var holder = SceneObject.CreateDetached("Holder");
        holder.Transform.SetParent(template.Transform, false);
        holder.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var rig = template.AddComponent<Rig>();
        rig.Holder = holder.Transform;
        rig.Self = rig;
        rig.Outside = outside;
        // Mixes a transform inside the template with one outside it, so the copy has to decide for
        // each element: the first is redirected to the copied child, the second stays the same
        // object, and the array itself is new.
        rig.Points = new[] { holder.Transform, outside.Transform };
        rig.Ammo = 12;
        rig.RuntimeOnly = 99;
        rig.StoredValue = 7f;
        rig.Enabled = false;
        rig.Movement.Velocity = 5f;
        rig.Movement.Standing = outside;

        // Passing a component copies the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var copy = EngineObject.Instantiate(rig, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(rig, copy);
        Assert.Equal("Player(Clone)", copy.Name);
        Assert.Same(copy, copy.Self);
        Assert.Same(copy.Transform.GetChild(0), copy.Holder);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copy.Holder, copy.Points[0]);
        Assert.Same(outside.Transform, copy.Points[1]);
        Assert.NotSame(rig.Points, copy.Points);
        Assert.NotSame(rig.Movement, copy.Movement);
        Assert.NotSame(rig.Movement.Steps, copy.Movement.Steps);
        Assert.NotSame(rig.Curve, copy.Curve);
        Assert.Equal(12, copy.Ammo);
        // Run-time state of a record starts afresh in the copy.
        Assert.Equal(-1f, copy.Movement.Velocity);
        Assert.Null(copy.Movement.Standing);
        Assert.Equal(0, copy.RuntimeOnly);
        Assert.Equal(7f, copy.StoredValue);
        Assert.False(copy.Enabled);
        // The position passed in, (10, 0, 0), plus the child's local offset of 1.5 in height.
        Assert.Equal(new Vector3(10, 1.5f, 0), copy.Holder!.Position);
        // The template itself is untouched and gets no hooks.
        Assert.Same(holder.Transform, rig.Holder);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void A_copy_comes_alive_in_the_scene_and_under_a_parent()
    {
        var run = new HeadlessRunner();
        Recorder.Journal.Clear();
        var template = SceneObject.CreateDetached("Bullet");
        template.AddComponent<Recorder>().Label = "t";
        // Adding a component to a detached object runs no hooks, so the template stays silent.
        Assert.Empty(Recorder.Journal);

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's zero position is taken as local to the parent, which puts the copy at the
        // parent's (0, 0, 5).
        Assert.Equal(new Vector3(0, 0, 5), copy.Transform.Position);
        // Awake and OnEnable have run by the time Instantiate returns, before a frame is stepped;
        // Start waits for the next frame.
        Assert.Equal(new[] { "t.Awake@0", "t.OnEnable@0" }, Recorder.Journal);
        run.Step(0.01f);
        Assert.Contains("t.Start@1", Recorder.Journal);
    }
}
