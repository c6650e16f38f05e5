using System.Numerics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.World;

/// <summary>
/// Cuts a terrain's mesh into pieces: a renderer is left out or kept whole, so a terrain drawn as one mesh
/// would be drawn in full, and every one of its triangles paid for, wherever the view looks.
/// </summary>
public static class TerrainPiece
{
    /// <summary>
    /// A mesh of the given triangles of <paramref name="whole"/> (a list of its indices, three a
    /// triangle), with only the vertices they use.
    /// </summary>
    public static Mesh Of(Mesh whole, List<int> indices, string name)
    {
        var map = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var remapped = new int[indices.Count];
        for (int i = 0; i < indices.Count; i++)
        {
            int v = indices[i];
            if (!map.TryGetValue(v, out int at))
            {
                at = vertices.Count;
                map[v] = at;
                vertices.Add(whole.Vertices[v]);
                normals.Add(whole.Normals[v]);
                uvs.Add(whole.Uvs[v]);
            }
            remapped[i] = at;
        }
        return new Mesh { Name = name, Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray(), Indices = remapped };
    }

    /// <summary>How many grid cells a side of a square piece about <paramref name="metres"/> wide holds.</summary>
    public static int CellsPerPiece(float metres, float cellMetres) => System.Math.Max(1, (int)MathF.Ceiling(metres / cellMetres));
}
