using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.World;

/// <summary>
/// An outdoor level's ground, built once as the level is created: a meadow of low rolling land around this
/// object, carved by a river (a path of points) and a round lake down to their beds, levelled where
/// buildings stand, and closed by hills that rise toward the edge too steeply to climb. It is drawn in three
/// surfaces: sand on the banks and beds (below <see cref="sandHeight"/>), rock where the land is steep, grass
/// elsewhere; one height-field collider makes all of it solid. The children of the objects in
/// <see cref="standOnGround"/> are lifted onto the ground (their own height becomes height above it), so
/// trees, rocks and buildings can be placed by x and z alone.
/// </summary>
public class Landscape : Behaviour
{
    /// <summary>Half the side of the whole terrain, in metres.</summary>
    public float halfSize = 200f;

    /// <summary>The grid spacing, in metres.</summary>
    public float cellSize = 3f;

    /// <summary>The meadow's height above the water (which lies at this object's height).</summary>
    public float baseHeight = 1.5f;

    /// <summary>How far the meadow rolls up and down.</summary>
    public float rollHeight = 1.2f;

    /// <summary>The radius of the meadow; beyond it the hills rise.</summary>
    public float meadowRadius = 95f;

    /// <summary>The hills' height at the terrain's edge.</summary>
    public float hillHeight = 40f;

    /// <summary>The river's course (x, z), its width at the water line and the height of its bed.</summary>
    public Vector2[] riverPath = [];

    public float riverWidth = 8f;
    public float riverBed = -2f;

    /// <summary>The lake's middle (x, z), radius at the water line and the height of its bed.</summary>
    public Vector2 lakeCenter;

    public float lakeRadius;
    public float lakeBed = -3f;

    /// <summary>How wide the sloping banks of the river and the lake are.</summary>
    public float bankWidth = 5f;

    /// <summary>Level places: x, z, radius and height (above the water); they blend in over four metres.</summary>
    public Vector4[] flats = [];

    /// <summary>Ground below this height (above the water) is sand.</summary>
    public float sandHeight = 0.8f;

    /// <summary>Ground steeper than this, in degrees, is rock.</summary>
    public float rockSlope = 32f;

    public Material? grass;
    public Material? sand;
    public Material? rock;

    /// <summary>Groups whose children are set on the ground.</summary>
    public SceneObject[] standOnGround = [];

    private const float FlatBlend = 4f;
    private const float PieceSize = 100f;
    private const float RimWidth = 20f;
    private const float RimSteepness = 2f;

    protected override void Awake()
    {
        if (!(halfSize > 0f && cellSize > 0f && halfSize / cellSize <= 512f))
        {
            Log.Warning("Landscape--> Awake: " + Name + " needs halfSize > 0 and 0 < cellSize with at most 1024 cells a side");
            return;
        }
        Build();
        foreach (var group in standOnGround)
        {
            if (group == null)
            {
                continue;
            }
            foreach (var child in group.Transform.Children)
            {
                var at = child.Position;
                float ground = Transform.Position.Y + HeightAt(at.X - Transform.Position.X, at.Z - Transform.Position.Z);
                child.Position = new Vector3(at.X, ground + child.LocalPosition.Y, at.Z);
            }
        }
    }

    /// <summary>The ground's height at (x, z), in metres relative to this object.</summary>
    public float HeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        float h = baseHeight + rollHeight * Roll(x, z);
        foreach (var f in flats)
        {
            float d = Vector2.Distance(p, new Vector2(f.X, f.Y));
            float w = 1f - SmoothStep((d - f.Z) / FlatBlend);
            h += (f.W - h) * w;
        }
        if (riverPath.Length >= 2)
        {
            h = Carve(h, DistanceToPath(p) - riverWidth / 2f, riverBed);
        }
        if (lakeRadius > 0f)
        {
            h = Carve(h, Vector2.Distance(p, lakeCenter) - lakeRadius, lakeBed);
        }
        float out_ = p.Length() - meadowRadius;
        if (out_ > 0f)
        {
            float t = MathF.Min(out_ / (halfSize - meadowRadius), 1f);
            h += hillHeight * MathF.Pow(t, 1.4f) * (1f + 0.3f * Roll(x * 2.3f, z * 2.3f));
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - (halfSize - RimWidth);
            h += MathF.Max(edge, 0f) * RimSteepness;
        }
        return h;
    }

    // The water line is at 0: inside the channel the ground falls to the bed, and over the bank it rises
    // back to the land.
    private float Carve(float land, float distanceFromWaterLine, float bed)
    {
        if (distanceFromWaterLine >= bankWidth)
        {
            return land;
        }
        if (distanceFromWaterLine <= -bankWidth)
        {
            return MathF.Min(land, bed);
        }
        float t = SmoothStep((distanceFromWaterLine + bankWidth) / (2f * bankWidth));
        return MathF.Min(land, bed + (MathF.Max(land, 0f) - bed) * t);
    }

    private float DistanceToPath(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < riverPath.Length; i++)
        {
            var a = riverPath[i];
            var ab = riverPath[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static float Roll(float x, float z) =>
        0.6f * MathF.Sin(x * 0.045f + 1.3f) * MathF.Cos(z * 0.038f + 0.4f) + 0.4f * MathF.Sin((x - z) * 0.021f + 2.1f);

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Build()
    {
        int n = (int)MathF.Ceiling(2f * halfSize / cellSize) + 1;
        var metres = new float[n, n];
        float lo = float.MaxValue;
        float hi = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float h = HeightAt(-halfSize + 2f * halfSize * i / (n - 1), -halfSize + 2f * halfSize * j / (n - 1));
                metres[i, j] = h;
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        }
        float span = MathF.Max(hi - lo, 0.01f);
        var heights = new float[n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                heights[i, j] = (metres[i, j] - lo) / span;
            }
        }
        var size = new Vector3(2f * halfSize, span, 2f * halfSize);
        var terrain = new SceneObject(Name + " terrain") { Tag = "Ground" };
        terrain.Transform.SetParent(Transform, false);
        terrain.Transform.LocalPosition = new Vector3(-halfSize, lo, -halfSize);
        var collider = terrain.AddComponent<HeightFieldCollider>();
        collider.Heights = heights;
        collider.Size = size;
        collider.Refresh();
        var whole = Mesh.FromHeightField(heights, size);
        AddSurfaces(terrain, whole, metres);
    }

    // Every grid cell goes whole to one surface, by its lowest corner and its steepest side. The surfaces are
    // cut into square pieces of about a hundred metres, so the renderer leaves out those off screen.
    private void AddSurfaces(SceneObject terrain, Mesh whole, float[,] metres)
    {
        int n = metres.GetLength(0);
        int piece = TerrainPiece.CellsPerPiece(PieceSize, 2f * halfSize / (n - 1));
        int pieces = (n - 2) / piece + 1;
        var parts = new List<int>[pieces * pieces * 3];
        int[] all = whole.Indices;
        float steep = MathF.Tan(rockSlope * MathF.PI / 180f) * 2f * halfSize / (n - 1);
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = 0; j < n - 1; j++)
            {
                float a = metres[i, j], b = metres[i, j + 1], c = metres[i + 1, j + 1], d = metres[i + 1, j];
                float low = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
                float rise = MathF.Max(MathF.Max(MathF.Abs(a - b), MathF.Abs(c - d)), MathF.Max(MathF.Abs(a - d), MathF.Abs(b - c)));
                int kind = rise > steep ? 2 : low < sandHeight ? 1 : 0;
                int slot = ((i / piece) * pieces + j / piece) * 3 + kind;
                var list = parts[slot] ??= new List<int>();
                for (int m = 0; m < 6; m++)
                {
                    list.Add(all[k + m]);
                }
                k += 6;
            }
        }
        var materials = new[] { grass, sand, rock };
        string[] names = ["grass", "sand", "rock"];
        for (int slot = 0; slot < parts.Length; slot++)
        {
            if (parts[slot] is not { Count: > 0 } indices)
            {
                continue;
            }
            int kind = slot % 3;
            var part = new SceneObject($"{terrain.Name} {names[kind]} {slot / 3}");
            part.Transform.SetParent(terrain.Transform, false);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = TerrainPiece.Of(whole, indices, $"{Name}-{names[kind]}-{slot / 3}");
            renderer.Material = materials[kind] ?? grass;
        }
    }
}
