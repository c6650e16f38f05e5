using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Engine.Tests.Physics;

/// <summary>Bodies slide over the inner edges of a flat triangle surface as over one plane.</summary>
public class MeshEdgeTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void A_body_sliding_over_flat_terrain_goes_as_far_as_on_a_plain_floor(string shape)
    {
        var (onFloor, _) = Slide(shape, terrain: false);
        var (onTerrain, bump) = Slide(shape, terrain: true);

        // One step's gravity is 0.2 m/s; catching on a seam throws a box up at 2 m/s and stops it dead.
        Assert.True(bump < 0.5f, $"the {shape} bumped up at {bump} m/s crossing the terrain's seams");
        Assert.True(MathF.Abs(onTerrain - onFloor) < 0.1f * onFloor, $"the {shape} slid {onTerrain} m over the terrain and {onFloor} m on a plain floor");
    }

    /// <summary>How far a body pushed at 6 m/s slides in 1.2 s, and its largest vertical speed meanwhile.</summary>
    private static (float Distance, float Bump) Slide(string shape, bool terrain)
    {
        var f = new PhysicsFixture();
        if (terrain)
        {
            // 0.5 m cells, two triangles each: the body crosses a seam every few steps.
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(-20f, 0f, -20f);
            var field = ground.AddComponent<HeightFieldCollider>();
            field.Heights = new float[81, 81];
            field.Size = new Vector3(40f, 1f, 40f);
            field.Refresh();
        }
        else
        {
            PhysicsFixture.Floor();
        }

        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(-10f, 0.5f, 0.3f);
        if (shape == "box")
        {
            body.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        else
        {
            body.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        var rb = body.AddComponent<RigidBody>();
        f.Steps(20);
        float start = body.Transform.Position.X;
        rb.Velocity = new Vector3(6f, 0f, 0f);
        float bump = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            bump = MathF.Max(bump, MathF.Abs(rb.Velocity.Y));
        }
        return (body.Transform.Position.X - start, bump);
    }
}
