using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.App.Tests;

/// <summary>
/// The renderer looks at its merged renderers again only when one of the meshes or materials it merged
/// changed inside: a change it misses leaves a stale picture, one it takes from another engine rebuilds
/// every batch for nothing.
/// </summary>
public class MergedAssetsTests
{
    // An engine's renderers merged as the renderer merges them: two sharing a mesh and a material, one of its own.
    private sealed class Fixture
    {
        public readonly EngineLoop Loop = new HeadlessRunner().Loop;
        public readonly MergedAssets Merged = new();
        public readonly Mesh Shared = Mesh.Cube();
        public readonly Mesh Own = Mesh.Quad();
        public readonly Material Stone = new();
        public readonly Material Glass = new();

        public Fixture()
        {
            Merged.Add(Shared, Stone);
            Merged.Add(Shared, Stone);
            Merged.Add(Own, Glass);
        }
    }

    public static TheoryData<string, bool> Edits() => new()
    {
        { "shared mesh edited in place", true },
        { "own mesh given new vertices", true },
        { "material turned transparent", true },
        { "material turned transparent and back", false },
        { "material's colour changed", false },
        { "texture scrolled", false },
        { "a mesh merged nowhere edited", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_of_a_merged_asset_is_seen_once_and_only_by_its_own_engine(string edit, bool seen)
    {
        var drawn = new Fixture();
        var beside = new Fixture();
        Assert.False(drawn.Merged.TakeChanged());
        Assert.False(beside.Merged.TakeChanged());

        drawn.Loop.MakeCurrent();
        switch (edit)
        {
            case "shared mesh edited in place": drawn.Shared.Vertices[0].X += 1f; drawn.Shared.MarkChanged(); break;
            case "own mesh given new vertices": drawn.Own.Vertices = (System.Numerics.Vector3[])drawn.Own.Vertices.Clone(); break;
            case "material turned transparent": drawn.Stone.Transparent = true; break;
            case "material turned transparent and back": drawn.Glass.Transparent = true; drawn.Glass.Transparent = false; break;
            case "material's colour changed": drawn.Stone.Color = Color.Red; break;
            case "texture scrolled": drawn.Glass.MainTextureOffset = new System.Numerics.Vector2(0.5f, 0f); break;
            case "a mesh merged nowhere edited": Mesh.Cube().MarkChanged(); break;
        }

        Assert.Equal(seen, drawn.Merged.TakeChanged());
        // Seen once: the frames after it merge again without looking at everything each time.
        Assert.False(drawn.Merged.TakeChanged());
        Assert.False(beside.Merged.TakeChanged());
    }

    [Fact]
    public void A_mesh_stays_watched_while_any_renderer_merged_with_it_is_left()
    {
        var f = new Fixture();
        f.Merged.Remove(f.Shared, f.Stone);
        f.Shared.MarkChanged();
        Assert.True(f.Merged.TakeChanged());

        f.Merged.Remove(f.Shared, f.Stone);
        f.Shared.MarkChanged();
        Assert.False(f.Merged.TakeChanged());
        // Leaving twice, or leaving what never joined, forgets nothing else.
        f.Merged.Remove(f.Shared, f.Stone);
        f.Own.MarkChanged();
        Assert.True(f.Merged.TakeChanged());
        Assert.Equal(2, f.Merged.Count);
    }
}
