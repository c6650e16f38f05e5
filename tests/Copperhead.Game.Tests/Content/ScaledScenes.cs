using Copperhead.Engine.Serialization;

namespace Copperhead.Game.Tests.Content;

/// <summary>
/// Scenes made from the shipped content by copying one of its objects many times: loadable, but far beyond
/// what any level holds. The scale tests and the scale benchmark load them.
/// </summary>
public static class ScaledScenes
{
    /// <summary>The loading screen's interface object (with its loader) <paramref name="copies"/> times.</summary>
    public static SceneFile LoadingScreens(string contentRoot, int copies)
    {
        var file = new SceneFile("Loadings", "loading.json x" + copies);
        for (int i = 0; i < copies; i++)
        {
            file.Roots.Add(SceneFile.Load(Path.Combine(contentRoot, "scenes", "loading.json")).Roots[0]);
        }
        return file;
    }

    /// <summary>
    /// The shotgun pick-up <paramref name="copies"/> times, on one spot (spacing 0) or in rows of forty
    /// <paramref name="spacing"/> metres apart, on a floor.
    /// </summary>
    public static SceneFile Pickups(int copies, float spacing)
    {
        var file = new SceneFile("Pickups", $"PickupShotgun x{copies}");
        var floor = new ObjectNode("Floor") { Position = ContentValues.From(new[] { 0f, -0.5f, 0f }) };
        var box = new ComponentNode("BoxCollider");
        box.Set("Size", ContentValues.From(new[] { 2000f, 1f, 2000f }));
        floor.Components.Add(box);
        file.Roots.Add(floor);
        for (int i = 0; i < copies; i++)
        {
            file.Roots.Add(new ObjectNode("Shotgun")
            {
                Template = "PickupShotgun",
                Position = ContentValues.From(new[] { i % 40 * spacing, 0f, i / 40 * spacing }),
            });
        }
        return file;
    }

    /// <summary>
    /// River Camp's landscape <paramref name="copies"/> times on one spot, without the groups it sets on the
    /// ground (they are not in this scene).
    /// </summary>
    public static SceneFile Landscapes(string contentRoot, int copies)
    {
        var file = new SceneFile("Landscapes", "RiverCamp.json Land x" + copies);
        for (int i = 0; i < copies; i++)
        {
            var land = SceneFile.Load(Path.Combine(contentRoot, "scenes", "RiverCamp.json")).Roots.First(r => r.Name == "Land");
            land.Components[0].Fields.RemoveAll(f => f.Key == "standOnGround");
            file.Roots.Add(land);
        }
        return file;
    }
}
