/*
 * Checks that the player stays in the world, from three sides: a run through the loaded TestRange
 * scene with keys held down, raycasts against the hills' terrain alone, and a fall past the net in
 * a world without a floor. Limits come from the components' own fields, such as halfSize and
 * minimumY, so the assertions follow when those are tuned. Movement is sampled after each step,
 * because the final position alone would hide a brief drop or overshoot.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Player;
using Copperhead.Game.Tests.Player;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.World;

/// <summary>Nobody walks or falls out of the world: the hills round the range, and the net under it.</summary>
public class WorldEdgeTests
{
    /// <summary>
    /// Four headings meet the sides of the square terrain and two run into its corners, where the
    /// edge is farthest away.
    /// </summary>
    public static TheoryData<float> Headings => new() { 0f, 90f, 180f, 270f, 45f, 225f };

    [Theory]
    [MemberData(nameof(Headings))]
    public void Running_straight_out_of_the_range_in_any_direction_ends_on_the_hills_not_off_the_world(float yaw)
    {
        var run = GameSetup.Headless();
        string root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        ContentLoader.RegisterAll(root);
        run.Scenes.SetBuildList(ContentLoader.LoadBuildList(root));
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")));
        var player = SceneObject.FindWithTag("Player")!;
        // Start in the open, clear of the range's blocks, facing outward.
        player.Transform.Position = Direction(yaw) * 35f;
        player.Transform.Rotation = Orientation.FromEuler(0f, yaw, 0f);
        run.Step(10, 0.02f);
        // Both keys stay pressed for the whole loop; nothing releases them.
        run.InputBackend.Press(Key.W);
        run.InputBackend.Press(Key.LeftShift);
        float furthest = 0f;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 900; i++)
        {
            run.Step(0.04f);
            var at = player.Transform.Position;
            // The larger of the two axis distances is used because the terrain is square: a player
            // at (200, 200) counts as 200, not 283, and so compares directly with flatHalfSize and
            // halfSize.
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)));
            lowest = MathF.Min(lowest, at.Y);
        }

        // 36 s of running covers over 300 m: the player gets well up the hills and no further than the rim.
        var hills = EngineObject.FindFirstOfType<SurroundingHills>()!;
        Assert.True(furthest > hills.flatHalfSize + 60f, $"the player should get far up the hills, reached {furthest}");
        Assert.True(furthest < hills.halfSize, $"the rim should hold the player, reached {furthest}");
        Assert.True(lowest > -0.5f, $"the player should never drop below the floor, lowest {lowest}");
        Assert.True(player.Transform.Position.Y > 10f, $"the player should stand high on the hills, at {player.Transform.Position}");
    }

    [Fact]
    public void The_terrain_is_the_floor_in_the_middle_rises_outside_and_its_rim_is_too_steep_to_climb()
    {
        var run = GameSetup.Headless();
        var hills = new SceneObject("Hills").AddComponent<SurroundingHills>();
        // The component needs a frame before the rays are cast, so that there is terrain to hit.
        run.Step(0.02f);

        Assert.True(Physics.Raycast(new Vector3(10f, 50f, -20f), -Vector3.UnitY, out var flat));
        Assert.Equal(-hills.floorGap, flat.Point.Y, 3);
        // Dividing by the larger component, as done for the rim below, puts the point on a square
        // instead of a circle: the diagonal gets halfSize - 10 on both axes, while (-1, 0, 0.3)
        // gets it on X and three tenths of it on Z.
        foreach (var direction in new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, 1f)), Vector3.Normalize(new Vector3(-1f, 0f, 0.3f)) })
        {
            Assert.True(Physics.Raycast(direction * (hills.flatHalfSize + 100f) + Vector3.UnitY * 500f, -Vector3.UnitY, out var slope));
            Assert.True(slope.Point.Y > 5f, $"the hills should have risen 100 m out along {direction}: {slope.Point}");
            // Ten metres inside the terrain's square edge.
            var rim = direction * ((hills.halfSize - 10f) / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z)));
            Assert.True(Physics.Raycast(rim + Vector3.UnitY * 500f, -Vector3.UnitY, out var wall));
            // The Y of a unit normal is the cosine of the slope, so a value under about 0.707
            // means steeper than 45 degrees.
            Assert.True(wall.Normal.Y < MathF.Cos(45f * MathF.PI / 180f), $"the rim along {direction} should be steeper than 45 degrees: {wall.Normal}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_falling_below_the_net_is_put_back_at_rest(bool withPoint)
    {
        var run = PlayerRig.World(floor: false);
        // The island's top lies at height 0, level with the respawn point, and it spans X from 48
        // to 52, so the player spawned at X 3 falls past it.
        PlayerRig.Box("Island", new Vector3(50f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var net = new SceneObject("Net").AddComponent<FallRespawn>();
        if (withPoint)
        {
            net.respawnPoint = new SceneObject("Back");
            net.respawnPoint.Transform.Position = new Vector3(50f, 0f, 0f);
        }
        var rig = PlayerRig.Spawn(run, new Vector3(3f, 1f, -2f), yaw: 30f);
        Log.Clear();
        var fell = false;
        // The loop ends as soon as the fall is faster than 15, or gives up after 300 steps. That
        // speed is needed for the later check that it is not carried over.
        for (int i = 0; i < 300 && !fell; i++)
        {
            rig.Step();
            fell = rig.Motor.movement.velocity.Y < -15f;
        }
        Assert.True(fell, "the player should be falling fast");

        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            lowest = MathF.Min(lowest, rig.Position.Y);
        }
        // The 2 units of slack allow for the distance a fast fall covers between two steps.
        Assert.True(lowest > net.minimumY - 2f, $"the net should catch the player, lowest {lowest}");
        // Exactly one entry means a single catch, even without a respawn point, where the player
        // has no floor to land on and falls again.
        Assert.Equal(1, Log.Count(LogLevel.Info, "FallRespawn"));
        if (withPoint)
        {
            Assert.True(Vector3.Distance(rig.Position, new Vector3(50f, 0f, 0f)) < 0.1f, $"the player should stand on the island, at {rig.Position}");
            Assert.True(rig.HorizontalSpeed < 0.01f && MathF.Abs(rig.Motor.movement.velocity.Y) < 1f);
        }
        else
        {
            // With no respawnPoint, the expected place and heading are those of the spawn: X 3, Z
            // -2 and yaw 30.
            Assert.Equal(3f, rig.Position.X, 3);
            Assert.Equal(-2f, rig.Position.Z, 3);
            Assert.Equal(30f, rig.Player.Transform.EulerAngles.Y, 2);
        }
    }

    /// <summary>
    /// Yaw 0 points along +Z. The player's rotation is built with the same FromEuler call, so the
    /// starting offset and the facing agree and the run leads outward.
    /// </summary>
    private static Vector3 Direction(float yaw) =>
        Vector3.Transform(Vector3.UnitZ, Orientation.FromEuler(0f, yaw, 0f));
}
