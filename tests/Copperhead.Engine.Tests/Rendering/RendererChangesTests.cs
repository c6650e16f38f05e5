/*
 * Checks how drawing changes reach the engine's RendererChanges list, and how edits to a mesh
 * reach its Version. A test builds a Fixture, which turns tracking on and drains the list, then
 * makes a change and calls Take to see which renderers were listed for it. Taking empties the
 * list, so a second Take shows only what happened since the first. Mesh edits go by another route:
 * they are seen by comparing version numbers before and after, with no list involved.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Rendering;

/// <summary>
/// The engine's list of renderers whose drawing may have changed: the renderer merges still renderers
/// and looks at them again only when they are listed, so a change left off the list leaves a stale picture.
/// </summary>
public class RendererChangesTests
{
    /// <summary>
    /// A field initializer runs before the test body, so the engine exists by the time a Fixture
    /// creates its scene objects.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    // A renderer on a child, under a parent, beside a sibling renderer; all listed changes taken already.
    private sealed class Fixture
    {
        public readonly SceneObject Parent = new("parent");
        public readonly SceneObject Child = new("child");
        public readonly SceneObject Sibling = new("sibling");
        public readonly MeshRenderer Renderer;
        public readonly MeshRenderer Other;
        /// <summary>
        /// One list reused by each Take, so a result holds only until the next call.
        /// </summary>
        public readonly List<MeshRenderer> Taken = new();

        public Fixture()
        {
            // Tracking has to be on before the renderers are set up, as nothing is listed while it
            // is off.
            Parent.Engine!.RendererChanges.Tracking = true;
            Child.Transform.SetParent(Parent.Transform, false);
            Renderer = Child.AddComponent<MeshRenderer>();
            Renderer.Mesh = Mesh.Cube();
            Renderer.Material = new Material();
            Other = Sibling.AddComponent<MeshRenderer>();
            // Setting up the renderers counts as changes too; draining them here leaves a test
            // with only its own.
            Take();
        }

        public List<MeshRenderer> Take()
        {
            Taken.Clear();
            Parent.Engine!.RendererChanges.TakeInto(Taken);
            return Taken;
        }
    }

    /// <summary>
    /// Each name must match a case of the switch below. A name without one changes nothing, and its
    /// row then fails because the renderer is not listed.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "move", "turn", "scale", "parent moves", "new parent", "layer", "mesh", "material", "no mesh",
        "casts no shadow", "takes no shadow", "disabled", "object deactivated", "parent deactivated", "destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeOfWhatIsDrawnListsTheRendererOnce(string change)
    {
        var f = new Fixture();
        switch (change)
        {
            // Two moves before one Take: the renderer must still be listed once, not twice.
            case "move": f.Child.Transform.Position = new Vector3(3f, 0f, 0f); f.Child.Transform.Position = new Vector3(4f, 0f, 0f); break;
            case "turn": f.Child.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f); break;
            case "scale": f.Child.Transform.LocalScale = new Vector3(2f); break;
            // The child itself is not touched; its renderer must be listed because its place in
            // the world follows the parent.
            case "parent moves": f.Parent.Transform.Position = new Vector3(0f, 5f, 0f); break;
            case "new parent": f.Child.Transform.SetParent(f.Sibling.Transform, false); break;
            case "layer": f.Child.Layer = 4; break;
            case "mesh": f.Renderer.Mesh = Mesh.Quad(); break;
            case "material": f.Renderer.Material = new Material(); break;
            case "no mesh": f.Renderer.Mesh = null; break;
            case "casts no shadow": f.Renderer.CastShadows = false; break;
            case "takes no shadow": f.Renderer.ReceiveShadows = false; break;
            case "disabled": f.Renderer.Enabled = false; break;
            case "object deactivated": f.Child.SetActive(false); break;
            case "parent deactivated": f.Parent.SetActive(false); break;
            // A destroyed renderer must still be listed, or whoever merged it would go on drawing
            // it.
            case "destroyed": EngineObject.DestroyImmediate(f.Child); break;
        }
        var taken = f.Take();
        // The filter keeps duplicates, so a renderer listed twice fails here as well as one not
        // listed.
        Assert.Equal([f.Renderer], taken.Where(r => r == f.Renderer));
        Assert.DoesNotContain(f.Other, taken);
        Assert.Empty(f.Take());
    }

    [Fact]
    public void NothingIsListedForOthersChangesOrWhileNoOneTracks()
    {
        var f = new Fixture();
        // Setting the layer it already has is no change, and a tag has no part in what is drawn.
        f.Child.Layer = f.Child.Layer;
        f.Parent.Tag = "Player";
        // This lists the sibling's own renderer, so the check is for the absence of the child's
        // renderer and not for an empty list.
        f.Sibling.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.DoesNotContain(f.Renderer, f.Take());

        // With tracking off, neither a move nor a newly added renderer may leave an entry behind.
        _run.Loop.RendererChanges.Tracking = false;
        f.Child.Transform.Position = new Vector3(9f, 0f, 0f);
        new SceneObject("late").AddComponent<MeshRenderer>();
        Assert.Empty(f.Take());
    }

    [Fact]
    public void ARendererEnabledAgainIsListedAndFollowsItsTransformAgain()
    {
        var f = new Fixture();
        f.Child.SetActive(false);
        // Takes the entry made by the deactivation, so that the next Take speaks only of the move
        // made while inactive.
        f.Take();
        f.Child.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.Empty(f.Take());
        f.Child.SetActive(true);
        Assert.Contains(f.Renderer, f.Take());
        // Listing on activation is not enough: the renderer must also hear of later moves of its
        // transform.
        f.Child.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.Contains(f.Renderer, f.Take());
    }

    public static TheoryData<string> MeshEdits() => new()
    {
        "vertices", "normals", "uvs", "indices", "bounds", "normals worked out", "marked changed",
    };

    // Edits inside a shared mesh are listed for no renderer: the renderer sees them only by the mesh's
    // own version, so every way of editing one must bump it, and leave every other mesh's alone.
    [Theory]
    [MemberData(nameof(MeshEdits))]
    public void EveryEditInsideAMeshBumpsItsOwnVersionOnly(string edit)
    {
        var mesh = Mesh.Cube();
        var other = Mesh.Cube();
        int version = mesh.Version;
        int others = other.Version;
        switch (edit)
        {
            // The copy holds the same values, so it is the assignment that bumps the version, not
            // a difference in content.
            case "vertices": mesh.Vertices = (Vector3[])mesh.Vertices.Clone(); break;
            case "normals": mesh.Normals = []; break;
            case "uvs": mesh.Uvs = []; break;
            case "indices": mesh.Indices = [0, 1, 2]; break;
            case "bounds": mesh.RecalculateBounds(); break;
            case "normals worked out": mesh.RecalculateNormals(); break;
            case "marked changed": mesh.MarkChanged(); break;
        }
        Assert.NotEqual(version, mesh.Version);
        // Holds only if Cube hands out a separate mesh on each call and versions are kept per
        // mesh.
        Assert.Equal(others, other.Version);
    }
}
