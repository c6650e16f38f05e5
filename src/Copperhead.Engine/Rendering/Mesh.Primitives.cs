using System.Numerics;

namespace Copperhead.Engine.Rendering;

// The built-in shapes, sized as the scenes expect: a unit cube, a sphere of diameter 1 (and a coarser one), a capsule and a
// cylinder 2 high and 1 across, a 10 x 10 plane on XZ facing up, a unit quad facing -z (toward a camera
// that looks along +z).
public sealed partial class Mesh
{
    private const int SphereRings = 16;

    /// <summary>A cube of side 1 centred on the origin, with flat faces.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.AddQuad(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.AddQuad(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.AddQuad(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.AddQuad(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        b.AddQuad(new Vector3(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f);
        return b.ToMesh("cube");
    }

    /// <summary>A unit quad in the XY plane facing -z.</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        return b.ToMesh("quad");
    }

    /// <summary>A 10 x 10 plane on XZ centred on the origin, facing +y, in 10 x 10 cells.</summary>
    public static Mesh Plane()
    {
        var heights = new float[11, 11];
        var mesh = FromHeightField(heights, new Vector3(10f, 0f, 10f));
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] -= new Vector3(5f, 0f, 5f);
        }
        mesh.Vertices = v;
        mesh.Name = "plane";
        return mesh;
    }

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere()
    {
        var b = new MeshBuilder();
        b.AddRoundBand(0f, MathF.PI, SphereRings, 0f, 0f);
        return b.ToMesh("sphere");
    }

    /// <summary>
    /// A sphere of diameter 1 with a third of the faces of <see cref="Sphere"/> (16 around, 8 rings): for
    /// the many round things of a landscape (leafy crowns, boulders), whose every triangle costs where the
    /// renderer works in software.
    /// </summary>
    public static Mesh LowSphere()
    {
        var b = new MeshBuilder();
        b.AddRoundBand(0f, MathF.PI, 8, 0f, 0f, segments: 16);
        return b.ToMesh("lowsphere");
    }

    /// <summary>A capsule along y, 2 high with radius 0.5 (hemispheres centred at y = ±0.5).</summary>
    public static Mesh Capsule()
    {
        var b = new MeshBuilder();
        b.AddRoundBand(0f, MathF.PI / 2f, SphereRings / 2, 0.5f, 0f);
        b.AddCylinderSide(0.5f, -0.5f, 0.5f);
        b.AddRoundBand(MathF.PI / 2f, MathF.PI, SphereRings / 2, -0.5f, 0.5f);
        return b.ToMesh("capsule");
    }

    /// <summary>A cylinder along y, 2 high with radius 0.5, with flat caps.</summary>
    public static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        b.AddCylinderSide(0.5f, -1f, 1f);
        b.AddDisc(1f, 0.5f, up: true);
        b.AddDisc(-1f, 0.5f, up: false);
        return b.ToMesh("cylinder");
    }

    /// <summary>
    /// A terrain surface from heights 0..1 (first index along x, second along z) spread from the origin over
    /// <paramref name="size"/>: x over 0..size.X, z over 0..size.Z, a height of 1 at size.Y. This is the
    /// layout the height-field collider uses, so the two line up.
    /// </summary>
    public static Mesh FromHeightField(float[,] heights, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0);
        int nz = heights.GetLength(1);
        if (nx < 2 || nz < 2)
        {
            throw new ArgumentException("a height field needs at least 2 x 2 samples", nameof(heights));
        }
        var vertices = new Vector3[nx * nz];
        var uvs = new Vector2[nx * nz];
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                float u = i / (float)(nx - 1);
                float w = j / (float)(nz - 1);
                vertices[i * nz + j] = new Vector3(u * size.X, heights[i, j] * size.Y, w * size.Z);
                uvs[i * nz + j] = new Vector2(u, w);
            }
        }
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int i = 0; i < nx - 1; i++)
        {
            for (int j = 0; j < nz - 1; j++)
            {
                int a = i * nz + j;
                int b = a + 1;
                int c = a + nz + 1;
                int d = a + nz;
                // (a, b, c) with b one step along z and c diagonal: (b - a) x (c - a) points up.
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        var mesh = new Mesh { Name = "heightfield", Vertices = vertices, Uvs = uvs, Indices = indices };
        mesh.RecalculateNormals();
        return mesh;
    }
}
