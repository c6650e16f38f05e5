using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.World;

/// <summary>
/// Raises rolling hills around a flat play area, so the ground runs on to a skyline of land instead of
/// ending at an edge over nothing. Inside <see cref="flatHalfSize"/> (a square with rounded corners around
/// the object) the terrain lies just under the floor the scene brings; beyond it the land rises gently,
/// then ever more steeply to <see cref="height"/>, and near the outer rim it is steeper than anyone can
/// climb. The terrain is built once, drawn and solid: a mesh and a height-field collider on this object.
/// </summary>
public class SurroundingHills : Behaviour
{
    /// <summary>Half the side of the flat middle, in metres.</summary>
    public float flatHalfSize = 50f;

    /// <summary>Half the side of the whole terrain, in metres.</summary>
    public float halfSize = 250f;

    /// <summary>The hills' height at the outer rim, before the roll of the land is added.</summary>
    public float height = 60f;

    /// <summary>The terrain's grid spacing, in metres.</summary>
    public float cellSize = 5f;

    /// <summary>How far under the floor the flat middle lies, so the floor is what shows there.</summary>
    public float floorGap = 0.05f;

    public Material? material;

    // Pieces of the drawn terrain are about this wide, in metres.
    private const float PieceSize = 100f;

    // Corners this round keep the flat middle close to a square (2 would be a circle).
    private const float Squareness = 4f;

    // The rim: its width in metres, its rise per metre (2 is about 63 degrees) and its corners.
    private const float RimWidth = 25f;
    private const float RimSteepness = 2f;
    private const float RimSquareness = 8f;

    protected override void Awake()
    {
        if (!(halfSize > flatHalfSize && flatHalfSize >= 0f && cellSize > 0f && height >= 0f))
        {
            Log.Warning("SurroundingHills--> Awake: " + Name + " needs 0 <= flatHalfSize < halfSize and cellSize > 0");
            return;
        }
        int samples = System.Math.Clamp((int)MathF.Ceiling(2f * halfSize / cellSize) + 1, 2, 257);
        var heights = new float[samples, samples];
        float top = 0f;
        for (int i = 0; i < samples; i++)
        {
            for (int j = 0; j < samples; j++)
            {
                float x = -halfSize + 2f * halfSize * i / (samples - 1);
                float z = -halfSize + 2f * halfSize * j / (samples - 1);
                heights[i, j] = HeightAt(x, z);
                top = MathF.Max(top, heights[i, j]);
            }
        }
        // The terrain keeps its heights as fractions of its tallest point.
        top = MathF.Max(top, 1f);
        for (int i = 0; i < samples; i++)
        {
            for (int j = 0; j < samples; j++)
            {
                heights[i, j] /= top;
            }
        }
        var size = new Vector3(2f * halfSize, top, 2f * halfSize);
        var terrain = new SceneObject(Name + " terrain");
        terrain.Transform.SetParent(Transform, false);
        terrain.Transform.LocalPosition = new Vector3(-halfSize, 0f, -halfSize);
        AddPieces(terrain, Mesh.FromHeightField(heights, size), heights);
        var collider = terrain.AddComponent<HeightFieldCollider>();
        collider.Heights = heights;
        collider.Size = size;
        collider.Refresh();
    }

    // The terrain is drawn in square pieces, so the renderer leaves out those off screen or far from the
    // sun's shadows; the cells of the flat middle, under the scene's floor, are not drawn at all (only the
    // collider has them).
    private void AddPieces(SceneObject terrain, Mesh whole, float[,] heights)
    {
        int n = heights.GetLength(0);
        int piece = TerrainPiece.CellsPerPiece(PieceSize, 2f * halfSize / (n - 1));
        int pieces = (n - 2) / piece + 1;
        var parts = new List<int>[pieces * pieces];
        int[] all = whole.Indices;
        int k = 0;
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = 0; j < n - 1; j++)
            {
                bool hidden = heights[i, j] < 0f && heights[i, j + 1] < 0f && heights[i + 1, j] < 0f && heights[i + 1, j + 1] < 0f;
                if (!hidden)
                {
                    var list = parts[(i / piece) * pieces + j / piece] ??= new List<int>();
                    for (int m = 0; m < 6; m++)
                    {
                        list.Add(all[k + m]);
                    }
                }
                k += 6;
            }
        }
        for (int p = 0; p < parts.Length; p++)
        {
            if (parts[p] is not { Count: > 0 } indices)
            {
                continue;
            }
            var part = new SceneObject($"{terrain.Name} {p}");
            part.Transform.SetParent(terrain.Transform, false);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = TerrainPiece.Of(whole, indices, $"{Name}-{p}");
            renderer.Material = material;
        }
    }

    /// <summary>The terrain's height in metres at (x, z) relative to this object.</summary>
    public float HeightAt(float x, float z)
    {
        float d = Reach(x, z, Squareness) - flatHalfSize;
        if (d <= 0f)
        {
            return -floorGap;
        }
        float t = MathF.Min(d / (halfSize - flatHalfSize), 1f);
        float rise = height * MathF.Pow(t, 1.6f);
        // The last stretch before the terrain's edge is a wall too steep to walk or jump up; it rounds the
        // corners less than the hills do, so it runs on into them without a crease.
        float edge = Reach(x, z, RimSquareness);
        rise += MathF.Max(edge - (halfSize - RimWidth), 0f) * RimSteepness;
        // A roll of crests and dips, growing in over the first forty metres so the meadow starts level.
        float roll = MathF.Sin(x * 0.031f + 1.3f) * MathF.Cos(z * 0.027f + 0.4f) + 0.5f * MathF.Sin((x + z) * 0.013f + 2.1f);
        float grow = MathF.Min(d / 40f, 1f);
        return MathF.Max(rise + roll * 0.15f * height * grow * grow, 0f);
    }

    // The distance from the middle in a norm between a circle's (2) and a square's (large powers).
    private static float Reach(float x, float z, float power)
    {
        // Scaled by the larger coordinate so the powers stay in range.
        float big = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (big <= 0f)
        {
            return 0f;
        }
        return big * MathF.Pow(MathF.Pow(MathF.Abs(x) / big, power) + MathF.Pow(MathF.Abs(z) / big, power), 1f / power);
    }
}
