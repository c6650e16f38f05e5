using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Tests.Player;

/// <summary>
/// Ground too steep to walk slides the player down at the sliding speed, measured by how far he really goes,
/// whatever the frame rate, in slow motion, on a box and on terrain.
/// </summary>
public class SlidingTests
{
    private const float Length = 160f;

    /// <summary>A slope falling toward +z, <see cref="Length"/> long, the player's feet placed 10 m below its top edge.</summary>
    private static PlayerRig OnSlope(float degrees, bool terrain)
    {
        var run = PlayerRig.World(floor: false);
        var tilt = Orientation.FromEuler(degrees, 0f, 0f);
        var down = Vector3.Transform(Vector3.UnitZ, tilt);
        if (terrain)
        {
            // A height field with its top edge at z = 0, y = 0, falling evenly toward +z.
            float run_ = Length * MathF.Cos(degrees * VectorMath.Deg2Rad);
            float drop = Length * MathF.Sin(degrees * VectorMath.Deg2Rad);
            var ground = new SceneObject("Terrain");
            ground.Transform.Position = new Vector3(-10f, -drop, 0f);
            var field = ground.AddComponent<HeightFieldCollider>();
            field.Heights = new float[5, 41];
            for (int x = 0; x < 5; x++)
            {
                for (int z = 0; z < 41; z++)
                {
                    field.Heights[x, z] = 1f - z / 40f;
                }
            }
            field.Size = new Vector3(20f, drop, run_);
            field.Refresh();
        }
        else
        {
            var normal = Vector3.Transform(Vector3.UnitY, tilt);
            PlayerRig.Box("Slope", down * (Length * 0.5f) - normal * 0.5f, new Vector3(20f, 1f, Length), tilt);
        }
        return PlayerRig.Spawn(run, down * 10f + Vector3.UnitY * 0.05f);
    }

    public static TheoryData<float, int, float, bool> Cases => new()
    {
        { 55f, 30, 1f, false },
        { 55f, 60, 1f, false },
        { 55f, 144, 1f, false },
        { 55f, 240, 1f, false },
        { 70f, 60, 0.5f, false },
        { 70f, 144, 0.5f, false },
        { 55f, 30, 1f, true },
        { 55f, 144, 1f, true },
        { 70f, 60, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_player_really_slides_down_at_the_sliding_speed(float degrees, int hz, float scale, bool terrain)
    {
        var rig = OnSlope(degrees, terrain);
        FrameRateTests.UseRate(rig, hz, scale);
        // Up to speed at the ground acceleration (half a second), and some more.
        rig.StepUntil(() => Time.GameTimeExact > 1.5, 10f);
        var from = rig.Position;
        double start = Time.GameTimeExact;
        rig.StepUntil(() => Time.GameTimeExact - start >= 1.0, 10f);
        float speed = Vector3.Distance(rig.Position, from) / (float)(Time.GameTimeExact - start);

        Assert.True(rig.Motor.grounded, $"the player should stay on the slope, at {rig.Position}");
        // Gravity along the slope adds a little within each frame: at most its share of one 30 Hz frame.
        Assert.InRange(speed, 14.7f, 15.5f);
        Assert.Equal(15f, rig.Motor.movement.velocity.Length(), 0.5f);
        Assert.Equal(0, rig.Messages.Falls);
    }
}
