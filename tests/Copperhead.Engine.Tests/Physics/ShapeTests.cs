/*
 * Checks that collision shapes match what they are built from: a mesh, raw triangles, a height
 * field, or boxes on the children of a rigid body. Most tests build a scene on a new
 * PhysicsFixture, cast a ray and compare the hit with a distance or height known beforehand; the
 * landing test reads recorded collision events instead. Raw arrays and height fields are followed
 * by a call to Refresh, while setting a collider's Mesh must take effect by itself. For terrain
 * the expected height comes from RenderedHeight, which reads the drawn mesh and never asks the
 * physics world.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Physics;

public class ShapeTests
{
    [Fact]
    public void A_mesh_collider_takes_its_triangles_from_the_mesh_and_copies_share_it()
    {
        var f = new PhysicsFixture();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, 2f, 0f);
        var collider = ground.AddComponent<MeshCollider>();
        // Raw arrays a long way off: the mesh, once set, replaces them.
        collider.Vertices = new[] { new Vector3(100f, 0f, 100f), new Vector3(100f, 0f, 101f), new Vector3(101f, 0f, 100f) };
        collider.Indices = new[] { 0, 1, 2 };
        collider.Refresh();
        // The only triangle lies near (100, 100), so a ray down at (1.3, 1.7) must miss until the
        // plane is set.
        Assert.False(PhysicsQueries.Raycast(new Vector3(1.3f, 10f, 1.7f), -Vector3.UnitY, out _));

        collider.Mesh = Mesh.Plane();

        Assert.True(PhysicsQueries.Raycast(new Vector3(1.3f, 10f, 1.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);
        // The plane spans 10 by 10 and has no thickness, hence the zero half-height.
        Assert.Equal(new Vector3(5f, 0f, 5f), collider.Bounds.Extents);

        // The copy lies at y = 5, above the original at y = 2, so the ray down from y = 10 must
        // meet the copy first.
        var copy = EngineObject.Instantiate(ground, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var copied = copy.GetComponent<MeshCollider>()!;
        Assert.Same(collider.Mesh, copied.Mesh);
        Assert.True(PhysicsQueries.Raycast(new Vector3(1.3f, 10f, 1.7f), -Vector3.UnitY, out hit));
        Assert.Same(copied, hit.Collider);

        // Without a mesh the raw arrays count again. The next ray falls inside their triangle, as
        // 0.2 + 0.2 is less than 1.
        collider.Mesh = null;
        Assert.True(PhysicsQueries.Raycast(new Vector3(100.2f, 10f, 100.2f), -Vector3.UnitY, out hit));
        Assert.Same(collider, hit.Collider);
    }

    [Theory]
    // Saddle cells: the two diagonals of a cell give different surfaces, so the split must match the renderer's.
    // The points lie off the triangles' edges, where Jitter's ray test can slip between two triangles.
    [InlineData(0.5f, 0.52f)]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.7f, 0.2f)]
    [InlineData(1.5f, 1.25f)]
    [InlineData(2.9f, 0.1f)]
    public void A_ray_down_onto_a_height_field_meets_the_height_of_the_rendered_terrain(float u, float w)
    {
        var f = new PhysicsFixture();
        // The first index runs along x and the second along z: 4 by 3 samples make 3 by 2 cells.
        var heights = new float[,]
        {
            { 0f, 1f, 0.2f },
            { 1f, 0f, 0.6f },
            { 0.4f, 0.9f, 0.1f },
            { 0.8f, 0.3f, 0.5f },
        };
        var size = new Vector3(6f, 4f, 4f);
        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = new Vector3(-3f, 1f, 2f);
        // The scale differs on each axis, so a collider that ignored it or mixed up its axes would
        // miss the drawn height.
        terrain.Transform.LocalScale = new Vector3(1f, 0.5f, 2f);
        var collider = terrain.AddComponent<HeightFieldCollider>();
        collider.Heights = heights;
        collider.Size = size;
        collider.Refresh();
        // Made from the same heights and size as the collider, so a difference below can only come
        // from how the two turn them into a surface.
        var mesh = Mesh.FromHeightField(heights, size);

        // (u, w) in cells: x over 3 cells of 2 m, z over 2 cells of 2 m, before the object's scale.
        var local = new Vector3(u * 2f, 0f, w * 2f);
        // The terrain is not rotated, so leaving the local height at 0 does not change the world x
        // and z.
        var world = Vector3.Transform(local, terrain.Transform.LocalToWorldMatrix);
        float drawn = RenderedHeight(mesh, terrain.Transform.LocalToWorldMatrix, world.X, world.Z);

        Assert.True(PhysicsQueries.Raycast(new Vector3(world.X, 20f, world.Z), -Vector3.UnitY, out var hit));
        Assert.Equal(drawn, hit.Point.Y, 3);
        Assert.Same(collider, hit.Collider);
    }

    /// <summary>The height of the mesh's triangle under (x, z) in world space, as the renderer draws it.</summary>
    private static float RenderedHeight(Mesh mesh, Matrix4x4 toWorld, float x, float z)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = Vector3.Transform(v[idx[t]], toWorld);
            var b = Vector3.Transform(v[idx[t + 1]], toWorld);
            var c = Vector3.Transform(v[idx[t + 2]], toWorld);
            // Twice the signed area of the triangle seen from above. Near zero the triangle is
            // edge-on and has no single height at (x, z), and dividing by it would fail, so it is
            // skipped.
            float det = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }
            // Solves p = a + s(b - a) + r(c - a) in x and z. With a = (0, 0), b = (2, 0), c = (0,
            // 2) and p = (0.5, 1), det is 4, s is 0.25 and r is 0.5; their sum is below 1, so p is
            // inside.
            float s = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / det;
            float r = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / det;
            // The small slack keeps a point on an edge from being lost to rounding in both
            // triangles beside it; the first match wins.
            if (s >= -1e-5f && r >= -1e-5f && s + r <= 1f + 1e-5f)
            {
                return a.Y + s * (b.Y - a.Y) + r * (c.Y - a.Y);
            }
        }
        // A point off the mesh stops the test here instead of giving a height that means nothing.
        throw new InvalidOperationException($"no triangle under ({x}, {z})");
    }

    /// <summary>
    /// The distance is the box's centre less half its depth: 8 - 0.5 when moved, 5 - 2 when scaled
    /// by 4, 5 - 1 when the body is scaled by 2, and 5 - 0.5 when left alone.
    /// </summary>
    [Theory]
    // A child collider moved, scaled or turned under its body after the body was built, then one step.
    [InlineData("move", 7.5f)]
    [InlineData("scale", 3f)]
    [InlineData("body scale", 4f)]
    [InlineData("none", 4.5f)]
    public void Colliders_moved_or_scaled_on_their_body_are_followed_at_the_next_step(string change, float distance)
    {
        var f = new PhysicsFixture();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        var part = new SceneObject("Part");
        part.Transform.SetParent(body.Transform, false);
        part.AddComponent<BoxCollider>();
        var rb = body.AddComponent<RigidBody>();
        // Gravity would pull the body off the ray's line during the two steps.
        rb.UseGravity = false;
        f.Steps(1);

        switch (change)
        {
            case "move":
                part.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
                break;
            case "scale":
                part.Transform.LocalScale = new Vector3(4f);
                break;
            case "body scale":
                body.Transform.LocalScale = new Vector3(2f);
                break;
        }
        f.Steps(1);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void A_falling_body_with_a_child_collider_reports_its_landing_once()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Floor().AddComponent<PhysicsRecorder>();
        var body = new SceneObject("Crate");
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        var part = new SceneObject("Lid");
        part.Transform.SetParent(body.Transform, false);
        // The box's underside ends up 0.25 + 0.25 = 0.5 below the body's origin, so the body comes
        // to rest with its position near y = 0.5.
        part.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        body.AddComponent<RigidBody>();
        var recorder = body.AddComponent<PhysicsRecorder>();

        f.Steps(150);

        // The body moves every step; its child sits still on it, so its shape is not rebuilt (which would
        // forget the contact and report the landing again).
        Assert.Equal(new[] { "collision Floor" }, recorder.Events);
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(2f, -3f, false)]
    [InlineData(1.5f, 2f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(-0.5f, 0.5f, false)]
    [InlineData(3f, 1f, true)]
    [InlineData(-2f, -4f, true)]
    public void A_ray_landing_on_a_shared_triangle_edge_or_corner_hits_the_surface(float x, float z, bool terrain)
    {
        var f = new PhysicsFixture();
        // A box under the surface catches rays that fall through between its triangles.
        PhysicsFixture.Box("Below", new Vector3(0f, -3f, 0f), new Vector3(20f, 1f, 20f));
        var ground = new SceneObject("Ground");
        if (terrain)
        {
            ground.Transform.Position = new Vector3(-5f, 0f, -5f);
            var field = ground.AddComponent<HeightFieldCollider>();
            // Eleven samples over 10 m give cells of 1 m, and the offset of -5 puts their corners
            // on whole numbers, where the two terrain points lie. New arrays hold zeros, so the
            // surface is flat at y = 0.
            field.Heights = new float[11, 11];
            field.Size = new Vector3(10f, 1f, 10f);
            field.Refresh();
        }
        else
        {
            ground.AddComponent<MeshCollider>().Mesh = Mesh.Plane();
        }
        var from = new Vector3(x, 5f, z);

        Assert.True(PhysicsQueries.Raycast(from, -Vector3.UnitY, out var down, 20f));
        Assert.Equal("Ground", down.Collider.Name);
        Assert.Equal(5f, down.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), down.Point) < 1e-3f, $"point {down.Point}");
        Assert.True(Vector3.Distance(Vector3.UnitY, down.Normal) < 1e-3f, $"normal {down.Normal}");

        // A slanted ray through the same point.
        Assert.True(PhysicsQueries.Raycast(from + new Vector3(-5f, 0f, 0f), new Vector3(1f, -1f, 0f), out var slanted, 20f));
        Assert.Equal("Ground", slanted.Collider.Name);
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), slanted.Point) < 1e-3f, $"point {slanted.Point}");
    }
}
