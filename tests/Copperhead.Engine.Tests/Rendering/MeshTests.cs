/*
 * Checks the geometry of the built-in primitive meshes and of meshes made from height fields.
 * Primitives pairs a name with an expected size, and Make turns that name into a mesh for the
 * shared theory. The remaining tests pin down directions and the vertex layout for particular
 * shapes.
 */
using System.Numerics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "cube", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "lowsphere", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "plane", new Vector3(10, 0, 10) },
        { "quad", new Vector3(1, 1, 0) },
    };

    /// <summary>
    /// Any name without its own arm yields a quad, so a new row in Primitives needs an arm here
    /// too, or it tests the wrong shape.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => Mesh.Cube(),
        "sphere" => Mesh.Sphere(),
        "lowsphere" => Mesh.LowSphere(),
        "capsule" => Mesh.Capsule(),
        "cylinder" => Mesh.Cylinder(),
        "plane" => Mesh.Plane(),
        _ => Mesh.Quad(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveTheirSizeAndFrontFacesWoundClockwiseTowardTheirNormals(string name, Vector3 size)
    {
        var mesh = Make(name);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"{name} is {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-4f);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            // The cross product reverses when two indices of a triangle swap, so its sign against
            // the normal reveals the winding. Its length is zero when the corners lie on one line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"{name} has a degenerate triangle");
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0f, $"{name} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void TheQuadFacesACameraLookingAlongZAndThePlaneFacesUp()
    {
        Assert.All(Mesh.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Mesh.Plane().Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
    }

    [Fact]
    public void HeightFieldsUseTheCollidersLayout()
    {
        var heights = new float[3, 2];
        heights[2, 1] = 1f;
        var mesh = Mesh.FromHeightField(heights, new Vector3(20, 5, 10));
        // First index along x, second along z, from the origin; a height of 1 is the size's y.
        Assert.Equal(new Vector3(20, 5, 10), mesh.Vertices[2 * 2 + 1]);
        // Vertex index is x * 2 + z for this 3 by 2 grid. Sample (1, 0) is halfway along the 20
        // units of x, hence 10.
        Assert.Equal(new Vector3(10, 0, 0), mesh.Vertices[1 * 2 + 0]);
        // Three samples by two enclose 2 * 1 cells, with two triangles in a cell.
        Assert.Equal(2 * 1 * 2, mesh.TriangleCount);
        // A single row of samples encloses no cell, so it is refused rather than giving an empty
        // mesh.
        Assert.Throws<ArgumentException>(() => Mesh.FromHeightField(new float[1, 5], Vector3.One));
    }
}
