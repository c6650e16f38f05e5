/*
 * Builds a small landscape and checks its heights, its collision surface, its materials, the
 * objects it sets on the ground and its refusal of a bad grid spacing. Build keeps the object
 * inactive while its fields are filled in and activates it afterwards, so the ground is made from
 * the test's values, then steps one frame before anything is read. The tests compare HeightAt with
 * expected heights and with rays cast straight down.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.World;

/// <summary>The level's ground: its shape, the surface that collides, its three kinds of ground and what it sets on it.</summary>
public class LandscapeTests
{
    private static (HeadlessRunner Run, Landscape Land, SceneObject Rock) Build(float cellSize = 2f)
    {
        var run = GameSetup.Headless();
        Log.Clear();
        var props = new SceneObject("Props");
        var rock = new SceneObject("Rock");
        rock.Transform.SetParent(props.Transform, false);
        rock.Transform.LocalPosition = new Vector3(10f, 0.25f, -20f);
        var o = new SceneObject("Land");
        o.SetActive(false);
        var land = o.AddComponent<Landscape>();
        land.halfSize = 60f;
        land.meadowRadius = 40f;
        land.cellSize = cellSize;
        land.lakeCenter = new Vector2(-25f, 25f);
        land.lakeRadius = 10f;
        // The river leaves from the lake's centre and runs along z = 25, so the point (5, 25)
        // probed below lies on its middle line.
        land.riverPath = [new Vector2(-25f, 25f), new Vector2(30f, 25f)];
        // The flat lies at x 10 and z -20, right under the rock, and its last number is its
        // height, 2.
        land.flats = [new Vector4(10f, -20f, 6f, 2f)];
        land.grass = new Material { Name = "grass" };
        land.sand = new Material { Name = "sand" };
        land.rock = new Material { Name = "rock" };
        land.standOnGround = [props];
        o.SetActive(true);
        run.Step(1f / 60f);
        return (run, land, rock);
    }

    [Fact]
    public void The_ground_that_collides_follows_the_shape_with_the_lake_and_river_below_the_water_and_the_flat_level()
    {
        var (_, land, _) = Build();
        Assert.True(land.HeightAt(-25f, 25f) <= land.lakeBed + 1e-3f, "the lake's middle lies on its bed");
        // The river is narrower than its banks are wide: its middle dips to within a hand of its bed.
        Assert.InRange(land.HeightAt(5f, 25f), land.riverBed, land.riverBed + 0.2f);
        Assert.Equal(2f, land.HeightAt(10f, -20f), 3);
        Assert.True(land.HeightAt(0f, -5f) > 0f, "the meadow stands above the water");
        // With a meadow radius of 40 and a half size of 60, x = 30 is still meadow and x = 58 is
        // almost at the edge.
        Assert.True(land.HeightAt(58f, 0f) > land.HeightAt(30f, 0f) + 10f, "the hills rise toward the edge");
        // On the grid's own points the collider's surface and the shape agree.
        foreach (var (x, z) in new[] { (-25f, 25f), (10f, -20f), (0f, -6f), (20f, 20f), (-40f, -40f) })
        {
            // The ray runs from y = 100 down to y = -100, so it reaches the lake bed as well as
            // the dry ground.
            Assert.True(Physics.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out var hit, 200f), $"no ground under ({x}, {z})");
            Assert.Equal(land.HeightAt(x, z), hit.Point.Y, 1);
        }
    }

    [Fact]
    public void The_ground_is_drawn_as_grass_sand_and_rock_and_what_it_holds_stands_on_it()
    {
        var (_, land, rock) = Build();
        // Distinct and Order make the result independent of how many renderers there are and in
        // which order they were made.
        var kinds = land.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!.Name).Distinct().Order().ToArray();
        Assert.Equal(["grass", "rock", "sand"], kinds);
        // The rock's own height of 0.25 is kept as an offset from the ground: 2 for the flat plus
        // 0.25 gives 2.25.
        Assert.Equal(new Vector3(10f, 2.25f, -20f), rock.Transform.Position);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_grid_spacing_that_is_not_positive_is_named_and_builds_nothing()
    {
        // Zero is the boundary case of a spacing that is not positive. The warning carries the
        // object's name, Land, so the faulty one can be found in a level.
        var (_, land, _) = Build(cellSize: 0f);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Landscape--> Awake: Land"));
        Assert.Empty(land.SceneObject.GetComponentsInChildren<MeshRenderer>());
    }
}
