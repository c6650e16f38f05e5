using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

/// <summary>
/// A static triangle mesh: the triangles of <see cref="Mesh"/> when one is set, otherwise <see cref="Vertices"/>
/// in local space and <see cref="Indices"/>, three per triangle. Only the front of a triangle collides: front
/// faces wind clockwise seen from the front (left-handed world), as rendered meshes do. Setting
/// <see cref="Mesh"/> rebuilds the shape; after editing the mesh's data or the arrays, call <see cref="Refresh"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Stored]
    private Mesh? _mesh;

    /// <summary>The vertices in the object's local space (used while <see cref="Mesh"/> is null).</summary>
    public Vector3[] Vertices = Array.Empty<Vector3>();

    /// <summary>Three vertex indices per triangle (used while <see cref="Mesh"/> is null).</summary>
    public int[] Indices = Array.Empty<int>();

    /// <summary>The mesh whose triangles collide; shared, not copied, by copies of the object. Null: the raw arrays.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Builds the shapes again after the mesh's data or the arrays changed.</summary>
    public void Refresh() => ShapeChanged();

    private Vector3[] ShapeVertices => _mesh is { } mesh ? mesh.Vertices : Vertices ?? Array.Empty<Vector3>();

    private int[] ShapeIndices => _mesh is { } mesh ? mesh.Indices : Indices ?? Array.Empty<int>();

    internal override Bounds LocalBounds
    {
        get
        {
            var vertices = ShapeVertices;
            if (vertices.Length == 0)
            {
                return default;
            }
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody) =>
        AddTriangles(shapes, ShapeVertices, ShapeIndices, colliderToBody);

    /// <summary>Adds one Jitter triangle shape per valid triangle; broken indices are skipped.</summary>
    internal static void AddTriangles(List<RigidBodyShape> shapes, Vector3[] vertices, int[] indices, Matrix4x4 toBody)
    {
        if (vertices.Length == 0 || indices.Length < 3)
        {
            return;
        }
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            placed[i] = Vector3.Transform(vertices[i], toBody).ToJ();
        }
        var valid = new List<int>(indices.Length);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i];
            int b = indices[i + 1];
            int c = indices[i + 2];
            if ((uint)a < (uint)vertices.Length && (uint)b < (uint)vertices.Length && (uint)c < (uint)vertices.Length)
            {
                valid.Add(a);
                valid.Add(b);
                valid.Add(c);
            }
        }
        if (valid.Count == 0)
        {
            return;
        }
        var mesh = new TriangleMesh(placed, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(valid), true);
        shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
