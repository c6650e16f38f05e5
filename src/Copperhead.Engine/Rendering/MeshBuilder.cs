using System.Numerics;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for meshes made by code. Triangles are wound so that their front faces
/// the way the vertex normals point (see <see cref="Mesh"/>), whatever order the caller lists them in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it when needed so its front faces along the vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        Vector3 normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat rectangle around <paramref name="center"/> facing <paramref name="normal"/>, with <paramref name="up"/> its upward side.</summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        // Seen from the front, with up upward, right is normal x up in the left-handed convention.
        Vector3 right = Vector3.Cross(normal, up);
        int bl = AddVertex(center - right * halfWidth - up * halfHeight, normal, new Vector2(0, 0));
        int tl = AddVertex(center - right * halfWidth + up * halfHeight, normal, new Vector2(0, 1));
        int tr = AddVertex(center + right * halfWidth + up * halfHeight, normal, new Vector2(1, 1));
        int br = AddVertex(center + right * halfWidth - up * halfHeight, normal, new Vector2(1, 0));
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>
    /// Part of a sphere of radius 0.5 between polar angles <paramref name="from"/> and <paramref name="to"/>
    /// (0 at the top), its centre moved up by <paramref name="yOffset"/>; v runs from <paramref name="vStart"/>;
    /// <paramref name="segments"/> faces around.
    /// </summary>
    public void AddRoundBand(float from, float to, int rings, float yOffset, float vStart, int segments = 24)
    {
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float theta = from + (to - from) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                AddVertex(n * 0.5f + new Vector3(0, yOffset, 0), n, new Vector2(s / (float)segments, 1f - (vStart + theta / MathF.PI)));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s;
                int b = a + 1;
                int c = a + segments + 1;
                int d = c + 1;
                if (_vertices[a] != _vertices[b])
                {
                    AddTriangle(a, b, d);
                }
                if (_vertices[c] != _vertices[d])
                {
                    AddTriangle(a, d, c);
                }
            }
        }
    }

    /// <summary>The round side of a cylinder of radius <paramref name="radius"/> from y0 to y1.</summary>
    public void AddCylinderSide(float radius, float y0, float y1)
    {
        int segments = 24;
        int start = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            AddVertex(n * radius + new Vector3(0, y0, 0), n, new Vector2(s / (float)segments, 0f));
            AddVertex(n * radius + new Vector3(0, y1, 0), n, new Vector2(s / (float)segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            AddTriangle(a, a + 1, a + 3);
            AddTriangle(a, a + 3, a + 2);
        }
    }

    /// <summary>A flat disc at height y facing up or down.</summary>
    public void AddDisc(float y, float radius, bool up)
    {
        int segments = 24;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            AddVertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            AddTriangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>The collected geometry as a mesh.</summary>
    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Vertices = _vertices.ToArray(),
        Normals = _normals.ToArray(),
        Uvs = _uvs.ToArray(),
        Indices = _indices.ToArray(),
    };
}
