/*
 * Pins down the geometry and hierarchy rules of scene transforms: axis directions, Euler angles in
 * degrees, world against local poses, rotation spaces and scene lookup. Each test that uses scene
 * objects builds a HeadlessRunner before creating them. Expected vectors are worked out by hand,
 * with +Z as forward and +X as right, and compared through Near.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers all three components. A NaN in either vector
    /// fails too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Axes_follow_the_convention_yaw_turns_forward_to_right_pitch_tilts_it_down()
    {
        var run = new HeadlessRunner();
        var t = new SceneObject("t").Transform;
        Near(Vector3.UnitZ, t.Forward);
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        t.EulerAngles = new Vector3(30, 0, 0);
        // Forward.Y is -sin 30 = -0.5 here; the bound leaves a little room for rounding.
        Assert.True(t.Forward.Y < -0.49f);
        // A local direction (h, 0, v) is h to the right and v forward.
        t.EulerAngles = new Vector3(0, 90, 0);
        // After the yaw, right is -Z and forward is +X, so -1 right plus 2 forward is (0, 0, 1) +
        // (2, 0, 0).
        Near(new Vector3(2, 0, 1), t.TransformDirection(new Vector3(-1, 0, 2)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 270f, 5f)]
    [InlineData(89f, 359f, 180f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(-90f, 10f, 0f)]
    [InlineData(300f, 123f, 321f)]
    public void Euler_angles_read_back_in_0_to_360_and_round_trip(float x, float y, float z)
    {
        var q = Orientation.FromEuler(x, y, z);
        var e = Orientation.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z })
        {
            Assert.InRange(a, 0f, 360f);
            // InRange accepts its upper bound, so this line is what rules out 360 itself.
            Assert.True(a < 360f);
        }
        var back = Orientation.FromEuler(e);
        // The rotations are compared, not the angles, because different triples can mean the same
        // rotation: -45 reads back as 315, and at a pitch of 90 yaw and roll turn about the same
        // axis.
        Assert.True(Orientation.Angle(q, back) < 0.05f, $"{e} is not the rotation of ({x},{y},{z})");
        Assert.Equal(e.X, Orientation.ToEuler(back).X, 2);
        Assert.Equal(e.Y, Orientation.ToEuler(back).Y, 2);
    }

    [Fact]
    public void World_and_local_poses_compose_and_reparenting_keeps_world_or_local()
    {
        var run = new HeadlessRunner();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(0, 0, 10);

        // Keeping the world pose means recomputing the local one: a child of scale 1 under a
        // parent of scale 2 gets local scale 0.5.
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(0, 0, 10), child.Position);
        Near(parent.InverseTransformPoint(new Vector3(0, 0, 10)), child.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        var local = child.LocalPosition;
        // Without keeping the world pose the local values stay as they are and take on a new
        // meaning, so detaching moves the child and attaching it again the same way brings it back
        // to (0, 0, 10).
        child.SetParent(null, worldPositionStays: false);
        Near(local, child.Position);
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 10), child.Position);

        // Scale, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), the yaw turns it to
        // (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        Near(parent.TransformPoint(new Vector3(1, 0, 0)), new Vector3(1, 2, 1));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(1, 2, 1)));
        // Directions ignore the parent's scale of 2: world +X is the parent's forward, local (0,
        // 0, 1), still of length 1.
        Near(new Vector3(0, 0, -1), parent.InverseTransformDirection(new Vector3(1, 0, 0)) * -1);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_and_look_at()
    {
        var run = new HeadlessRunner();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Rotate(Vector3.UnitX, 90, Space.Self);
        Near(-Vector3.UnitY, t.Forward);
        t.Rotation = Quaternion.Identity;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Forward already lies along the world X axis, so turning about that axis leaves it in
        // place; the same turn in Space.Self tipped it straight down.
        t.Rotate(Vector3.UnitX, 90, Space.World);
        Near(Vector3.UnitX, t.Forward);

        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5), Vector3.UnitY);
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void A_parent_cannot_move_under_its_own_child()
    {
        var run = new HeadlessRunner();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // This would close a loop. The call is ignored without an exception and leaves both
        // existing links as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void Finding_by_name_path_tag_and_type()
    {
        var run = new HeadlessRunner();
        var player = new SceneObject("Player") { Tag = "Player" };
        var holder = new SceneObject("CameraHolder");
        holder.Transform.SetParent(player.Transform);
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(holder.Transform);
        var first = cam.AddComponent<Recorder>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(player.Transform);
        var second = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        Assert.Same(cam, SceneObject.Find("Camera"));
        Assert.Same(cam, SceneObject.Find("/Player/CameraHolder/Camera"));
        Assert.Same(holder.Transform, player.Transform.Find("CameraHolder"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(player, SceneObject.FindWithTag("Player"));
        Assert.Same(first, player.GetComponentInChildren<Recorder>());
        Assert.Single(player.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, player.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Same(first, EngineObject.FindFirstOfType<Recorder>());
        Assert.Single(EngineObject.FindAllOfType<Recorder>());
        // The search begins at the component's own object, which is inactive, so nothing is found
        // unless inactive objects are asked for.
        Assert.Null(second.GetComponentInParent<Recorder>());
        Assert.Same(second, second.GetComponentInParent<Recorder>(includeInactive: true));
    }
}
