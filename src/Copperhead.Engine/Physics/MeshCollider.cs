using System.Numerics;
using Copperhead.Engine.Math;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Copperhead.Engine.Physics;

/// <summary>
/// A static triangle mesh: <see cref="Vertices"/> in local space and <see cref="Indices"/>, three per
/// triangle. Only the front of a triangle collides: front faces wind clockwise seen from the front
/// (left-handed world), as rendered meshes do. Change the arrays, then call <see cref="Refresh"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The vertices in the object's local space.</summary>
    public Vector3[] Vertices = Array.Empty<Vector3>();

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices = Array.Empty<int>();

    /// <summary>Builds the shapes again after the arrays changed.</summary>
    public void Refresh() => ShapeChanged();

    internal override Bounds LocalBounds
    {
        get
        {
            if (Vertices.Length == 0)
            {
                return default;
            }
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody) =>
        AddTriangles(shapes, Vertices, Indices, colliderToBody);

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
