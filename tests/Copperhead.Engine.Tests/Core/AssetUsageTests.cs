/*
 * Checks which assets AssetUsage.Collect finds by walking the objects of the loaded scenes. The
 * first scene holds assets in several ways, and loading the second, which holds none, must leave
 * the result empty.
 */
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Core;

public class AssetUsageTests
{
    /// <summary>
    /// Holds assets in an array and in a list, so the collector has to look inside collections in a
    /// behaviour's fields.
    /// </summary>
    public sealed class ClipBag : Behaviour
    {
        public AudioClip[] Clips = [];
        public List<Texture2D> Pictures = new();
    }

    private static HashSet<Asset> Used(HeadlessRunner run)
    {
        var used = new HashSet<Asset>();
        AssetUsage.Collect(run.Scenes, used);
        return used;
    }

    [Fact]
    public void Assets_held_by_loaded_objects_count_active_or_not_and_the_ones_of_a_scene_left_behind_do_not()
    {
        var run = new HeadlessRunner();
        var texture = new Texture2D(2, 2);
        // The texture is held only by the material, so it is found only if the search goes on from
        // one asset into the next.
        var material = new Material { MainTexture = texture };
        var mesh = Mesh.Cube();
        var clip = AudioClip.FromSamples("beep", new float[10]);
        var picture = new Texture2D(1, 1);
        var unused = new Texture2D(3, 3);
        run.Scenes.SetBuildList(
        [
            new SceneEntry("First", new CodeSceneSource(_ =>
            {
                var crate = new SceneObject("crate");
                var renderer = crate.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
                // The inactive crate is the sole holder of the mesh and the material, so skipping
                // inactive objects would lose them and the texture too.
                crate.SetActive(false);
                var bag = new SceneObject("bag").AddComponent<ClipBag>();
                bag.Clips = [clip];
                bag.Pictures.Add(picture);
            })),
            new SceneEntry("Second", new CodeSceneSource(_ => new SceneObject("empty"))),
        ]);
        Assert.True(run.Scenes.LoadSceneNow(0));

        var used = Used(run);
        // The check is for a superset because the engine may hold assets of its own in the scene;
        // the unattached texture must still be absent.
        Assert.Superset(new HashSet<Asset> { texture, material, mesh, clip, picture }, used);
        Assert.DoesNotContain(unused, used);

        Assert.True(run.Scenes.LoadSceneNow(1));
        Assert.Empty(Used(run));
    }
}
