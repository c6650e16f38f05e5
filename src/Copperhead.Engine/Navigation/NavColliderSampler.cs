/*
 * Turns each supported collider into vertical solid spans, one set per grid column, each marked
 * walkable or not by how steep its top is. Add picks the routine for the collider's shape; that
 * routine narrows the work to the columns under the shape's bounds with ColumnRange, then works
 * out where the column's middle line enters and leaves the solid. Capsules reduce to balls, and
 * height fields and meshes to triangles, so those share one path. The grid is the only state that
 * changes; spans are added in world heights.
 */
using System.Numerics;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Writes the solid spans of static colliders into the bake grid, sampling each column along a vertical
/// line through its middle: boxes, spheres and capsules exactly, meshes and height fields by their triangles.
/// </summary>
internal sealed class NavColliderSampler
{
    private readonly NavSpanGrid _grid;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _cell;
    /// <summary>
    /// The least upward part (Y) a unit surface normal may have for its span to count as walkable.
    /// </summary>
    private readonly float _minWalkY;

    public NavColliderSampler(NavSpanGrid grid, float originX, float originZ, float cell, float maxSlopeDegrees)
    {
        _grid = grid;
        _originX = originX;
        _originZ = originZ;
        _cell = cell;
        // A unit normal's Y is the cosine of its slope, so a 45 degree limit gives about 0.707.
        // The small allowance keeps a surface lying exactly at the limit walkable despite
        // rounding.
        _minWalkY = MathF.Cos(System.Math.Clamp(maxSlopeDegrees, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
    }

    public void Add(Collider collider, NavArea area)
    {
        // A collider of any other type matches no case and leaves the grid untouched.
        switch (collider)
        {
            case BoxCollider box:
                AddBox(box, area);
                break;
            case SphereCollider sphere:
                AddSphere(sphere, area);
                break;
            case CapsuleCollider capsule:
                AddCapsule(capsule, area);
                break;
            case MeshCollider mesh:
                AddMesh(mesh, area);
                break;
            case HeightFieldCollider field:
                AddHeightField(field, area);
                break;
        }
    }

    /// <summary>
    /// Finds the columns whose middle lies within the bounds, cut to the grid. With origin 0 and
    /// cell 0.5, an extent of 0.3 to 1.2 gives column 1 only (middle 0.75), since 0.25 and 1.25
    /// fall outside. False when the shape slips between middles or lies off the grid.
    /// </summary>
    private bool ColumnRange(Math.Bounds b, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = System.Math.Max(0, (int)MathF.Ceiling((b.Min.X - _originX) / _cell - 0.5f));
        x1 = System.Math.Min(_grid.Width - 1, (int)MathF.Floor((b.Max.X - _originX) / _cell - 0.5f));
        z0 = System.Math.Max(0, (int)MathF.Ceiling((b.Min.Z - _originZ) / _cell - 0.5f));
        z1 = System.Math.Min(_grid.Depth - 1, (int)MathF.Floor((b.Max.Z - _originZ) / _cell - 0.5f));
        return x0 <= x1 && z0 <= z1;
    }

    private float ColumnX(int cx) => _originX + (cx + 0.5f) * _cell;

    private float ColumnZ(int cz) => _originZ + (cz + 0.5f) * _cell;

    private void AddBox(BoxCollider box, NavArea area)
    {
        var toWorld = box.Transform.LocalToWorldMatrix;
        // A box scaled to nothing on some axis has no inverse matrix and is skipped.
        if (!Matrix4x4.Invert(toWorld, out var toLocal) || !ColumnRange(box.Bounds, out int x0, out int x1, out int z0, out int z1))
        {
            return;
        }
        // Normals go to world space by the transposed inverse, which keeps them perpendicular to
        // their faces under uneven scale.
        var normalToWorld = Matrix4x4.Transpose(toLocal);
        var half = Vector3.Abs(box.Size) * 0.5f;
        var center = box.Center;
        // A vertical line (x, t, z) in the box's space is p + t d.
        var d = Vector3.TransformNormal(Vector3.UnitY, toLocal);
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                // The line starts at world height 0 and d is one world metre upward, not
                // normalised, so t is itself the world height and tIn and tOut need no conversion.
                var p = Vector3.Transform(new Vector3(ColumnX(cx), 0f, ColumnZ(cz)), toLocal);
                if (!Slab(p, d, center, half, out float tIn, out float tOut, out var exitNormal))
                {
                    continue;
                }
                var n = Vector3.Normalize(Vector3.TransformNormal(exitNormal, normalToWorld));
                _grid.Add(cz * _grid.Width + cx, tIn, tOut, area, n.Y >= _minWalkY);
            }
        }
    }

    // Where the line p + t d is inside the box around c with half sizes h, and the face it leaves by.
    private static bool Slab(Vector3 p, Vector3 d, Vector3 c, Vector3 h, out float tIn, out float tOut, out Vector3 exitNormal)
    {
        tIn = float.NegativeInfinity;
        tOut = float.PositiveInfinity;
        exitNormal = Vector3.UnitY;
        // Intersects the ranges of t lying between each pair of opposite faces: the latest entry
        // and the earliest exit remain. As t grows upward, the exit face is the top one, whose
        // slope decides walkability.
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = Get(p, axis) - Get(c, axis);
            float da = Get(d, axis);
            float ha = Get(h, axis);
            // A line parallel to this pair of faces never crosses them: it is either outside for
            // good or not limited by this axis.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(pa) > ha)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-ha - pa) / da;
            float t2 = (ha - pa) / da;
            float near = MathF.Min(t1, t2);
            float far = MathF.Max(t1, t2);
            tIn = MathF.Max(tIn, near);
            if (far < tOut)
            {
                tOut = far;
                exitNormal = Unit(axis, da > 0f ? 1f : -1f);
            }
        }
        // The bounds stay infinite if every axis counted as parallel, and such a span must not
        // reach the grid.
        return tIn <= tOut && float.IsFinite(tIn) && float.IsFinite(tOut);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int axis, float sign) => axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);

    private void AddSphere(SphereCollider sphere, NavArea area)
    {
        var s = Vector3.Abs(sphere.Transform.LossyScale);
        // The largest axis scale is used, so an unevenly scaled sphere stays a ball.
        float r = MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        AddBall(sphere.Transform.TransformPoint(sphere.Center), r, area);
    }

    private void AddBall(Vector3 c, float r, NavArea area)
    {
        var bounds = new Math.Bounds(c, new Vector3(r * 2f));
        if (r <= 0f || !ColumnRange(bounds, out int x0, out int x1, out int z0, out int z1))
        {
            return;
        }
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                float dx = ColumnX(cx) - c.X;
                float dz = ColumnZ(cz) - c.Z;
                // Squared half height of the ball over this column, by Pythagoras; negative means
                // the column misses it.
                float q = r * r - dx * dx - dz * dz;
                if (q < 0f)
                {
                    continue;
                }
                float dy = MathF.Sqrt(q);
                // The normal at the top has Y = dy / r. With r = 5 and the column 3 away, dy is 4
                // and Y 0.8, walkable at a 45 degree limit; 4 away gives 0.6, too steep.
                _grid.Add(cz * _grid.Width + cx, c.Y - dy, c.Y + dy, area, dy / r >= _minWalkY);
            }
        }
    }

    // A capsule is sampled as a row of balls along its axis: close enough for the bake's cell size.
    private void AddCapsule(CapsuleCollider capsule, NavArea area)
    {
        var t = capsule.Transform;
        var s = Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(capsule.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var axis = capsule.Direction switch
        {
            0 => Vector3.UnitX,
            2 => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        // Height includes both round ends, so the axis segment is what remains without them; a
        // capsule no taller than its diameter becomes a ball.
        float halfLine = MathF.Max(0f, MathF.Abs(capsule.Height) * 0.5f - MathF.Abs(capsule.Radius));
        var a = t.TransformPoint(capsule.Center - axis * halfLine);
        var b = t.TransformPoint(capsule.Center + axis * halfLine);
        // Counts the gaps between balls, at most half a radius each until the limit of 64 is
        // reached. Radius 0.5 and height 2, unscaled, give a 1 metre segment, 4 gaps and 5 balls.
        // At least 1 keeps the division below valid.
        int balls = System.Math.Clamp((int)MathF.Ceiling(Vector3.Distance(a, b) / MathF.Max(r * 0.5f, 0.05f)), 1, 64);
        for (int i = 0; i <= balls; i++)
        {
            AddBall(Vector3.Lerp(a, b, i / (float)balls), r, area);
        }
    }

    private void AddMesh(MeshCollider collider, NavArea area)
    {
        var mesh = collider.Mesh;
        // The mesh's arrays take precedence over the collider's own; with neither, nothing is
        // added.
        var vertices = mesh?.Vertices ?? collider.Vertices ?? Array.Empty<Vector3>();
        var indices = mesh?.Indices ?? collider.Indices ?? Array.Empty<int>();
        AddTriangles(vertices, indices, collider.Transform.LocalToWorldMatrix, area);
    }

    private void AddHeightField(HeightFieldCollider field, NavArea area)
    {
        var heights = field.Heights;
        // Fewer than two samples along a side enclose no area to make triangles from.
        if (heights is null || heights.GetLength(0) < 2 || heights.GetLength(1) < 2)
        {
            return;
        }
        var surface = Mesh.FromHeightField(heights, field.Size);
        AddTriangles(surface.Vertices, surface.Indices, field.Transform.LocalToWorldMatrix, area);
    }

    private void AddTriangles(Vector3[] vertices, int[] indices, Matrix4x4 toWorld, NavArea area)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int ia = indices[i];
            int ib = indices[i + 1];
            int ic = indices[i + 2];
            // The unsigned casts turn negative indices into huge values, so one comparison rejects
            // both ends of the range.
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length)
            {
                continue;
            }
            AddTriangle(Vector3.Transform(vertices[ia], toWorld), Vector3.Transform(vertices[ib], toWorld),
                Vector3.Transform(vertices[ic], toWorld), area);
        }
    }

    // Triangles are thin: a column through one gets a sliver at the triangle's height. Front faces (clockwise
    // seen from the front) that point up are the floors.
    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, NavArea area)
    {
        var cross = Vector3.Cross(b - a, c - a);
        float len = cross.Length();
        // Seen from above, a wall has no area and no column passes through it.
        float det = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        if (len < 1e-12f || MathF.Abs(det) < 1e-12f)
        {
            return;
        }
        // Uses the signed Y, so a triangle facing down still adds its span, but as not walkable.
        bool walkable = cross.Y / len >= _minWalkY;
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        if (!ColumnRange(Math.Bounds.FromMinMax(min, max), out int x0, out int x1, out int z0, out int z1))
        {
            return;
        }
        // Slack on the edges, so that a column on the seam of two triangles is not lost by both
        // through rounding.
        const float edge = -1e-5f;
        for (int cz = z0; cz <= z1; cz++)
        {
            float pz = ColumnZ(cz);
            for (int cx = x0; cx <= x1; cx++)
            {
                float px = ColumnX(cx);
                // u and v are the weights of b and c at the column, solved in x and z. Dividing by
                // the signed det makes them independent of winding.
                float u = ((px - a.X) * (c.Z - a.Z) - (c.X - a.X) * (pz - a.Z)) / det;
                float v = ((b.X - a.X) * (pz - a.Z) - (px - a.X) * (b.Z - a.Z)) / det;
                if (u < edge || v < edge || u + v > 1f - edge)
                {
                    continue;
                }
                float y = a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y);
                // The span's top is the exact surface height; the 0.02 of thickness goes downward
                // so floors are not raised.
                _grid.Add(cz * _grid.Width + cx, y - 0.02f, y, area, walkable);
            }
        }
    }
}
