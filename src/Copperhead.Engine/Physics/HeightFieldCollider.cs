using System.Numerics;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Copperhead.Engine.Physics;

/// <summary>
/// A static terrain: a grid of <see cref="Heights"/> (0..1, first index along x, second along z) spread over
/// <see cref="Size"/> from the object's origin: x and z span Size.X and Size.Z, a height of 1 is Size.Y.
/// This is the layout of <see cref="Rendering.Mesh.FromHeightField"/> (cells split along the same diagonal), so a
/// renderer drawing that mesh with the same heights and size on the same object shows the surface that collides.
/// Call <see cref="Refresh"/> after changing the heights.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    /// <summary>Heights from 0 to 1; at least 2 x 2 samples.</summary>
    public float[,] Heights = new float[2, 2];

    /// <summary>The terrain's extent in local units.</summary>
    public Vector3 Size = new(10f, 1f, 10f);

    /// <summary>Builds the shapes again after the heights or the size changed.</summary>
    public void Refresh() => ShapeChanged();

    internal override Bounds LocalBounds
    {
        get
        {
            float lo = 0f;
            float hi = 0f;
            if (Heights is not null)
            {
                foreach (var h in Heights)
                {
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
            }
            return Bounds.FromMinMax(new Vector3(0f, lo * Size.Y, 0f), new Vector3(Size.X, hi * Size.Y, Size.Z));
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Matrix4x4 colliderToBody)
    {
        if (Heights is null)
        {
            return;
        }
        int nx = Heights.GetLength(0);
        int nz = Heights.GetLength(1);
        if (nx < 2 || nz < 2)
        {
            return;
        }
        // The rendered terrain's own triangles: the surface the player stands on is the one drawn.
        var surface = Mesh.FromHeightField(Heights, Size);
        MeshCollider.AddTriangles(shapes, surface.Vertices, surface.Indices, colliderToBody);
    }
}
