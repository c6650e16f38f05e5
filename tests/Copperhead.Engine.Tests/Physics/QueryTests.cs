/*
 * Checks ray, sphere, capsule and overlap queries against small scenes of colliders. Each test
 * makes a PhysicsFixture first, which starts a fresh headless engine, then adds objects with the
 * Box helper or by hand. The query methods are static and take no world, so the fixture has to
 * come before the objects even where its variable is not read again. Apart from the test that
 * moves and destroys a box, the tests query without stepping, so they also require a new collider
 * to be found as soon as it is added.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using static Copperhead.Engine.Tests.Physics.PhysicsFixture;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Ray_reports_the_nearest_hit_with_point_normal_distance_and_the_bodys_transform()
    {
        var f = new PhysicsFixture();
        // Its near face is at z = 9.5, so it lies on the same ray but must lose to the part at
        // 4.5.
        Box("Far", new Vector3(0f, 0f, 10f), Vector3.One);
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0f, 0f, 5f);
        var part = new SceneObject("Part");
        // With false the part keeps its local offset of zero and so lands on the body at z = 5,
        // which puts its near face at 4.5.
        part.Transform.SetParent(body.Transform, false);
        part.AddComponent<BoxCollider>();
        var rb = body.AddComponent<RigidBody>();
        rb.IsKinematic = true;

        // The direction has length 3 on purpose: the distance must come back as 4.5 in world
        // units, not as 1.5 lengths of the direction.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), out var hit));

        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), hit.Normal) < 1e-3f);
        Assert.Equal("Part", hit.Collider.Name);
        // The collider belongs to the child, while the rigid body and the transform reported are
        // those of the parent that carries the body.
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(body.Transform, hit.Transform);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_over_it_and_finds_what_lies_beyond()
    {
        var f = new PhysicsFixture();
        Box("Inside", Vector3.Zero, new Vector3(2f));
        Box("Beyond", new Vector3(0f, 0f, 6f), Vector3.One);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Beyond", hit.Collider.Name);
        // A reach of 3 ends short of Beyond's face at z = 5.5 but goes past Inside's far face at z
        // = 1, so a miss here also shows that the way out of a collider is not reported.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3f));
    }

    [Theory]
    [InlineData(Layers.Default, PhysicsQueries.DefaultRaycastLayers, true)]
    [InlineData(Layers.IgnoreRaycast, PhysicsQueries.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, ~0, true)]
    [InlineData(Layers.Water, ~(1 << Layers.Water), false)]
    [InlineData(Layers.Water, 1 << Layers.Water, true)]
    public void Layer_masks_leave_out_the_layers_they_do_not_name(int layer, int mask, bool hits)
    {
        var f = new PhysicsFixture();
        Box("Target", new Vector3(0f, 0f, 5f), Vector3.One, layer);
        // The backstop's layer, 8, is added to the ray's mask below, so the ray hits something in
        // every case and the name tells whether the target was left out.
        Box("Backstop", new Vector3(0f, 0f, 9f), Vector3.One, 8);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask | (1 << 8)));
        Assert.Equal(hits ? "Target" : "Backstop", hit.Collider.Name);
        // The sphere gets the bare mask. With everything but Water it still hits the backstop, so
        // a hit alone proves nothing and the name is compared too.
        Assert.Equal(hits, PhysicsQueries.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var sphereHit, 100f, mask)
            && sphereHit.Collider.Name == "Target");
        var found = new List<Collider>();
        PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 5f), 1f, found, mask);
        Assert.Equal(hits, found.Exists(c => c.Name == "Target"));
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        var f = new PhysicsFixture();
        Box("Volume", new Vector3(0f, 0f, 5f), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, hitTriggers: true));
        Assert.Equal("Volume", hit.Collider.Name);
        // The sphere reaches z = 5 and the volume begins at 4.5. Overlaps count triggers unless
        // told otherwise, the reverse of the raycast default.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 4f), 1f, new List<Collider>()));
        Assert.Equal(0, PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 4f), 1f, new List<Collider>(), includeTriggers: false));
    }

    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.51f, false)]
    public void A_grazing_sphere_sweep_hits_only_what_its_radius_reaches(float offset, bool hits)
    {
        var f = new PhysicsFixture();
        // The sphere's path passes the box's top face (y = 0.5) at a height of 0.5 + offset.
        Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);

        // The sphere's lowest point runs at y = offset. At 0.49 it dips 0.01 below the top face
        // and hits; at 0.51 it clears the face by 0.01.
        bool found = PhysicsQueries.SphereCast(new Vector3(0f, 0.5f + offset, 0f), 0.5f, Vector3.UnitZ, out var hit, 10f);

        Assert.Equal(hits, found);
        if (found)
        {
            // The sphere's centre is almost straight above the edge it touches, so the normal
            // points mostly up rather than back along the sweep.
            Assert.True(hit.Normal.Y > 0.5f, $"normal {hit.Normal}");
            Assert.InRange(hit.Point.Y, 0.49f, 0.51f);
        }
    }

    [Fact]
    public void Capsule_cast_finds_a_wall_in_front_and_not_one_behind_its_reach()
    {
        var f = new PhysicsFixture();
        Box("Wall", new Vector3(0f, 1f, 1.2f), new Vector3(4f, 4f, 0.2f));

        // The wall's near face is at z = 1.1 and the capsule's front at 0.5, a gap of 0.6. A reach
        // of 0.6 just closes it, and 0.5 stops 0.1 short.
        Assert.True(PhysicsQueries.CapsuleCast(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1.5f, 0f), 0.5f, Vector3.UnitZ, out var hit, 0.6f));
        Assert.Equal(0.6f, hit.Distance, 2);
        Assert.False(PhysicsQueries.CapsuleCast(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1.5f, 0f), 0.5f, Vector3.UnitZ, out _, 0.5f));
    }

    [Fact]
    public void Moving_a_static_colliders_object_moves_it_and_destroying_it_removes_it()
    {
        var f = new PhysicsFixture();
        var box = Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        box.Transform.Position = new Vector3(0f, 0f, 8f);
        // The step comes before the query so that the collider can take up its object's new place:
        // the near face goes from 4.5 to 7.5.
        f.Steps(1);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(7.5f, hit.Distance, 3);

        EngineObject.Destroy(box);
        f.Steps(1);
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void A_collider_on_a_detached_template_stays_out_of_the_world_until_copied()
    {
        var f = new PhysicsFixture();
        var template = SceneObject.CreateDetached("Template");
        template.AddComponent<BoxCollider>();

        // The ray runs through the origin, where the copy is placed next, so the two casts differ
        // only by that copy.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out _));
        EngineObject.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.StartsWith("Template", hit.Collider.Name);
    }

    [Fact]
    public void Overlap_sphere_lists_each_collider_once_and_the_nearest_bounds_point()
    {
        var f = new PhysicsFixture();
        var near = Box("Near", new Vector3(3f, 0f, 0f), Vector3.One);
        Box("Far", new Vector3(8f, 0f, 0f), Vector3.One);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshCollider>().Vertices = new[] { new Vector3(-5f, -1f, -5f), new Vector3(-5f, -1f, 5f), new Vector3(5f, -1f, -5f), new Vector3(5f, -1f, 5f) };
        var mesh = ground.GetComponent<MeshCollider>()!;
        mesh.Indices = new[] { 0, 1, 2, 2, 1, 3 };
        // Called once both arrays are set, since the indices mean nothing without their vertices.
        mesh.Refresh();

        var found = new List<Collider>();
        int count = PhysicsQueries.OverlapSphere(Vector3.Zero, 5f, found);

        // Both triangles of the ground pass 1 below the centre, yet the mesh counts once. Near
        // begins at x = 2.5, within the radius of 5, and Far at 7.5, outside it.
        Assert.Equal(2, count);
        Assert.Contains(near.GetComponent<BoxCollider>(), found);
        Assert.Contains(mesh, found);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), near.GetComponent<BoxCollider>()!.ClosestPointOnBounds(Vector3.Zero));
    }
}
