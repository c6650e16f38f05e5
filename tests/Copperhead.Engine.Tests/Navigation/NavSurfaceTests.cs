/*
 * Checks what NavSurface bakes from box geometry and the paths it finds there. A test adds boxes
 * to a NavFixture, bakes, and then queries with CalculatePath, which fills a NavPath and returns
 * its status, or with SamplePosition, which looks for surface near a point. The static helpers
 * measure in the xz plane, and Walk samples a path between its corners so that a segment cutting
 * through an obstacle is noticed.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using static Copperhead.Engine.Tests.Navigation.NavFixture;

namespace Copperhead.Engine.Tests.Navigation;

public class NavSurfaceTests
{
    /// <summary>
    /// Strict comparisons leave a point exactly on the edge outside.
    /// </summary>
    private static bool InsideXz(Vector3 p, Vector3 center, Vector3 size) =>
        MathF.Abs(p.X - center.X) < size.X * 0.5f && MathF.Abs(p.Z - center.Z) < size.Z * 0.5f;

    /// <summary>
    /// Each axis gives the overhang past the box's half size, or 0 within it. For a 12 by 1 box at
    /// x = -2, the point (4.3, 0, 0.9) has overhangs 0.3 and 0.4 and so a distance of 0.5.
    /// </summary>
    private static float DistanceXz(Vector3 p, Vector3 center, Vector3 size)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X - center.X) - size.X * 0.5f);
        float dz = MathF.Max(0f, MathF.Abs(p.Z - center.Z) - size.Z * 0.5f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // Points along the path every 5 cm.
    private static IEnumerable<Vector3> Walk(NavPath path)
    {
        // A path with fewer than two corners has no segment and yields nothing, so checks over
        // these points need a status or count check beside them.
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            // At least one piece, since a segment shorter than 5 cm would otherwise give n = 0 and
            // a division by zero below.
            int n = System.Math.Max(1, (int)(Vector3.Distance(a, b) / 0.05f));
            for (int k = 0; k <= n; k++)
            {
                yield return Vector3.Lerp(a, b, k / (float)n);
            }
        }
    }

    [Fact]
    public void A_path_goes_around_a_wall_keeping_the_agent_radius_and_pulled_straight()
    {
        var f = new NavFixture();
        var wallCenter = new Vector3(-2f, 1f, 0f);
        var wallSize = new Vector3(12f, 2f, 1f);
        Box("Wall", wallCenter, wallSize);
        var surface = f.Bake(radius: 0.4f);
        var path = new NavPath();

        var status = surface.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), NavAreaMask.All, path);

        Assert.Equal(NavPathStatus.Complete, status);
        // The wall covers x from -8 to 4, so the direct line at x = 0 is blocked and at least one
        // corner must lie between start and goal.
        Assert.True(path.Count >= 3, $"expected a bend, got {path.Count} corners");
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), path[path.Count - 1]) < 0.01f);
        // Around the wall's free end (x = 4), a radius away, and no farther than a clear corner or two.
        Assert.All(Walk(path), p => Assert.True(DistanceXz(p, wallCenter, wallSize) >= 0.39f, $"{p} is too near the wall"));
        // The ideal bend is at x = 4.4, the wall's end plus the agent radius, and z = 0. Two legs
        // of about 6.66 m give 13.3 m; the range below allows for cells and rounded corners.
        float straightAround = 2f * MathF.Sqrt(4.4f * 4.4f + 5f * 5f);
        Assert.InRange(path.Length, straightAround - 0.5f, straightAround + 1.5f);
        Assert.All(path.Corners.ToArray(), c => Assert.Equal(0f, c.Y, 2));
    }

    [Theory]
    [InlineData(-5.5f, -10f)]
    [InlineData(-10f, -5.5f)]
    [InlineData(-18f, 3f)]
    public void Across_open_ground_the_path_is_a_straight_line_whatever_regions_it_crosses(float x, float z)
    {
        var f = new NavFixture(40f);
        var surface = f.Bake();
        var path = new NavPath();

        surface.CalculatePath(new Vector3(x, 0f, z), new Vector3(5f, 0f, 5f), NavAreaMask.All, path);

        // Several regions must exist, or the two-corner check would not show that crossing their
        // borders adds no bends.
        Assert.True(surface.RegionCount > 1);
        Assert.Equal(2, path.Count);
    }

    [Fact]
    public void No_path_leads_into_a_walled_off_room_the_nearest_reachable_point_ends_it()
    {
        var f = new NavFixture();
        // The four walls overlap at the corners and leave no gap. Their outer faces are 3.25 from
        // the centre, which gives the 6.5 m square checked below.
        Box("North", new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 0.5f));
        Box("South", new Vector3(0f, 1f, -3f), new Vector3(6f, 2f, 0.5f));
        Box("East", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 6f));
        Box("West", new Vector3(-3f, 1f, 0f), new Vector3(0.5f, 2f, 6f));
        var surface = f.Bake();
        var path = new NavPath();

        var status = surface.CalculatePath(new Vector3(-10f, 0f, 0f), Vector3.Zero, NavAreaMask.All, path);

        Assert.Equal(NavPathStatus.Partial, status);
        var end = path[path.Count - 1];
        Assert.False(InsideXz(end, Vector3.Zero, new Vector3(6.5f, 0f, 6.5f)), $"{end} is inside the room");
        // Just outside a wall, a radius and a cell or so away.
        Assert.InRange(Vector3.Distance(end, Vector3.Zero), 3.25f, 4.5f);

        var inside = new NavPath();
        // The room has walkable floor of its own, so the partial result above comes from the walls
        // and not from a missing surface at the goal.
        Assert.Equal(NavPathStatus.Complete, surface.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, -1f), NavAreaMask.All, inside));
    }

    public static TheoryData<string, float, bool> Reachability => new()
    {
        // A step the agent climbs, one it does not.
        { "step 0.3 m", 0.3f, true },
        { "step 0.6 m", 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Reachability))]
    public void Steps_within_the_step_height_are_climbed(string what, float height, bool reachable)
    {
        var f = new NavFixture();
        // Centred at half its height, the block stands on the ground with its top at the height
        // the path is sent to.
        Box("Block", new Vector3(5f, height * 0.5f, 0f), new Vector3(4f, height, 4f));
        var surface = f.Bake();
        var path = new NavPath();

        var status = surface.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, height, 0f), NavAreaMask.All, path);

        Assert.True(reachable == (status == NavPathStatus.Complete), $"{what}: {status}");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Ramps_are_walkable_up_to_the_slope_limit(float degrees, bool walkable)
    {
        var f = new NavFixture(60f);
        // A long ramp rising along +z from the ground to a platform 3 m up.
        float rise = 3f;
        // At 30 degrees the ramp runs about 5.2 m and is 6 m long; at 60 degrees it runs 1.7 m and
        // is 3.5 m long.
        float run = rise / MathF.Tan(degrees * MathF.PI / 180f);
        float length = MathF.Sqrt(rise * rise + run * run);
        // The centre is lowered by the vertical share of half the thickness, so the middle of the
        // top face is at half the rise. The pitch is negative because a positive one would tilt +z
        // down.
        Box("Ramp", new Vector3(0f, rise * 0.5f - 0.25f * MathF.Cos(degrees * MathF.PI / 180f), run * 0.5f),
            new Vector3(4f, 0.5f, length), pitch: -degrees);
        // The platform starts at z = run, where the ramp ends, and its top is level with the rise.
        Box("Top", new Vector3(0f, rise - 0.5f, run + 3f), new Vector3(4f, 1f, 6f));
        var surface = f.Bake();
        var path = new NavPath();

        var status = surface.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, rise, run + 3f), NavAreaMask.All, path);

        Assert.Equal(walkable, status == NavPathStatus.Complete);
    }

    [Fact]
    public void Low_head_room_is_not_walkable()
    {
        var f = new NavFixture();
        // A slab 0.6 m above the ground: under it there is no room for a 1 m agent.
        Box("Slab", new Vector3(0f, 0.8f, 0f), new Vector3(8f, 0.4f, 8f));
        var surface = f.Bake();

        // The slab's top is 1 m up and its edge 4 m away, both outside the 0.5 m search, so
        // anything found here would be the ground beneath it.
        Assert.False(surface.SamplePosition(Vector3.Zero, out _, 0.5f));
        Assert.True(surface.SamplePosition(new Vector3(0f, 1f, 0f), out var onTop, 0.5f));
        Assert.Equal(1f, onTop.Y, 2);
    }

    [Fact]
    public void Ground_and_water_are_told_apart_and_ground_under_water_is_no_floor()
    {
        var f = new NavFixture();
        f.Water(new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1.2f, 8f));
        var surface = f.Bake();
        var path = new NavPath();

        Assert.True(surface.SamplePosition(Vector3.Zero, out var wet, 0.2f, NavAreaMask.Water));
        // The water box is 1.2 high and centred at -0.5, so its surface is at 0.1, within the 0.2
        // searched from the origin.
        Assert.Equal(0.1f, wet.Y, 2);
        // The ground's top passes exactly through the origin, so it is missed here because the
        // water covers it and not for its distance.
        Assert.False(surface.SamplePosition(Vector3.Zero, out _, 0.2f, NavAreaMask.Ground));

        // Walkers go round the pond (its edge is found to within a cell).
        var status = surface.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f), NavAreaMask.Ground, path);
        Assert.Equal(NavPathStatus.Complete, status);
        // The pond is 8 m wide; 7.4 takes off 0.3 on each side, which is the fixture's default
        // cell size.
        Assert.All(Walk(path), p => Assert.False(InsideXz(p, Vector3.Zero, new Vector3(7.4f, 0f, 7.4f)), $"{p} is in the water"));
    }

    [Fact]
    public void A_region_too_large_for_the_cell_size_is_baked_with_coarser_cells_and_a_warning()
    {
        var f = new NavFixture(100f);
        var surface = new SceneObject("Navigation").AddComponent<NavSurface>();
        // At 0.1 m cells this area would need 100000 cells a side, ten billion in all.
        surface.Size = new Vector3(10000f, 1f, 10000f);
        surface.CellSize = 0.1f;
        // The log is static, so earlier entries are dropped and the warning found must come from
        // this bake.
        Log.Clear();

        surface.Bake();

        Assert.True(Log.Contains(LogLevel.Warning, "too large for the cell size"));
        // Coarser cells place the surface less exactly, hence the wide search radius; the point is
        // that a usable surface still exists.
        Assert.True(surface.SamplePosition(Vector3.Zero, out _, 10f));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Points_that_are_not_numbers_find_nothing(float bad)
    {
        var f = new NavFixture();
        var surface = f.Bake();
        var path = new NavPath();

        Assert.False(surface.SamplePosition(new Vector3(bad, 0f, 0f), out _, 5f));
        Assert.Equal(NavPathStatus.Invalid, surface.CalculatePath(new Vector3(0f, bad, 0f), Vector3.One, NavAreaMask.All, path));
        // A refused request must leave no corners behind for a caller to follow.
        Assert.Equal(0, path.Count);
    }
}
