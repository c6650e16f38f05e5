using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

/// <summary>
/// A move of a parent marks the poses below it stale only down to a transform already stale: no move may
/// be lost by it, in the poses read, in the version or in the changed flag.
/// </summary>
public class DirtyPoseTests
{
    private static (Transform Root, Transform Middle, Transform Leaf) Chain()
    {
        _ = new HeadlessRunner();
        var root = new SceneObject("root").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        middle.LocalPosition = new Vector3(1f, 0f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 2f);
        return (root, middle, leaf);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_above_a_stale_pose_all_reach_it()
    {
        var (root, middle, leaf) = Chain();
        Near(new Vector3(1f, 0f, 2f), leaf.Position);

        // Twice with nothing read between: the second stops at the stale middle.
        root.Position = new Vector3(10f, 0f, 0f);
        root.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        Near(new Vector3(12f, 0f, -1f), leaf.Position);

        // The middle read (fresh again) while the leaf stays stale, then the root moves: the leaf follows.
        root.Rotation = Quaternion.Identity;
        Near(new Vector3(11f, 0f, 0f), middle.Position);
        root.Position = new Vector3(0f, 5f, 0f);
        middle.LocalPosition = new Vector3(3f, 0f, 0f);
        Near(new Vector3(3f, 5f, 2f), leaf.Position);
        Near(new Vector3(0f, 0f, 0f), leaf.InverseTransformPoint(new Vector3(3f, 5f, 2f)));

        // Moved under a stale new parent.
        root.Position = new Vector3(-4f, 0f, 0f);
        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(0f, 1f, 0f);
        leaf.SetParent(other, worldPositionStays: false);
        root.Position = new Vector3(50f, 0f, 0f);
        other.Position = new Vector3(0f, 2f, 0f);
        Near(new Vector3(0f, 2f, 2f), leaf.Position);
    }

    [Fact]
    public void A_version_or_changed_flag_taken_from_a_stale_pose_sees_the_next_move()
    {
        var (root, _, leaf) = Chain();
        root.Position = new Vector3(1f, 0f, 0f);

        // Taken while the leaf is stale, its pose not read (a physics body noting what it synced).
        int synced = leaf.Version;
        leaf.HasChanged = false;
        root.Position = new Vector3(2f, 0f, 0f);

        Assert.NotEqual(synced, leaf.Version);
        Assert.True(leaf.HasChanged);
        Near(new Vector3(3f, 0f, 2f), leaf.Position);
    }
}
