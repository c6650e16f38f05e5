/*
 * Checks where world points land in the sun's shadow map and which bounds count as casters, by
 * calculation alone, with no window. Box() fits one map to a fixed eye, view direction and sun,
 * and the tests project points with ToClip or ask MayCast about bounds. The snapping test fits its
 * own boxes instead, since it has to move the eye between fits.
 */
using System.Numerics;
using Copperhead.Engine.Math;

namespace Copperhead.App.Tests;

/// <summary>What the sun's shadow map covers and which objects are drawn into it.</summary>
public class SunShadowBoxTests
{
    // A sun high in the south-west, the player looking north along z from head height.
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -0.75f, 0.5f));
    private static readonly Vector3 Eye = new(3f, 1.7f, -2f);
    private static readonly Vector3 Forward = Vector3.UnitZ;

    private static SunShadowBox Box() => SunShadowBox.Fit(Eye, Forward, Sun, 60f, 2048);

    [Fact]
    public void TheGroundAroundAndAheadOfThePlayerLiesInsideTheMap()
    {
        var box = Box();
        foreach (var ground in new[] { new Vector3(3f, 0f, -2f), new Vector3(3f, 0f, 30f), new Vector3(-20f, 0f, 10f), new Vector3(25f, 0f, 5f) })
        {
            var p = box.ToClip(ground);
            Assert.True(MathF.Abs(p.X) < 1f && MathF.Abs(p.Y) < 1f && p.Z > -1f && p.Z < 1f, $"{ground} should map inside the shadow map, was {p}");
        }
        // Only X and Y are tested here, so the point must leave the map sideways, not merely in
        // depth.
        var far = box.ToClip(new Vector3(3f, 0f, 120f));
        Assert.False(MathF.Abs(far.X) < 1f && MathF.Abs(far.Y) < 1f, $"ground 120 m ahead should fall outside, was {far}");
    }

    [Fact]
    public void WhatIsNearerTheSunAlongARayIsNearerInDepthAndSharesItsTexel()
    {
        var box = Box();
        var ground = new Vector3(5f, 0f, 10f);
        // Sun points the way the light travels, downward, so subtracting it climbs toward the sun:
        // the roof sits 12 units up the same ray.
        var roof = ground - Sun * 12f;
        var g = box.ToClip(ground);
        var r = box.ToClip(roof);
        Assert.True(r.Z < g.Z, $"the roof should be nearer the sun than the ground it shades ({r.Z} against {g.Z})");
        // Clip space is 2 wide over 2048 texels, about 0.00098 each, so three decimals is roughly
        // one texel.
        Assert.Equal(g.X, r.X, 3);
        Assert.Equal(g.Y, r.Y, 3);
    }

    [Fact]
    public void TheCentreMovesInWholeTexelsSoShadowEdgesStayPut()
    {
        for (int i = 0; i < 20; i++)
        {
            var box = SunShadowBox.Fit(Eye + new Vector3(0.0137f * i, 0.003f * i, 0.021f * i), Forward, Sun, 60f, 2048);
            float texel = box.TexelSize(2048);
            // Measured along the map's own axes in texels, a snapped centre gives a whole number,
            // whatever fraction the eye moved by.
            float x = Vector3.Dot(box.Center, box.Right) / texel;
            float y = Vector3.Dot(box.Center, box.Up) / texel;
            Assert.True(MathF.Abs(x - MathF.Round(x)) < 0.01f && MathF.Abs(y - MathF.Round(y)) < 0.01f, $"step {i}: centre at {x}, {y} texels");
        }
    }

    /// <summary>
    /// Both sides of the rule appear: the tower 90 units up the light's path still casts, while the
    /// crate 60 units down it cannot.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Casters => new()
    {
        { "a crate beside the player", new Vector3(4f, 0.5f, 2f), Vector3.One, true },
        { "a tower far toward the sun", new Vector3(3f, 0f, 10f) - Sun * 90f, new Vector3(4f, 30f, 4f), true },
        { "a crate well behind the player", new Vector3(3f, 0.5f, -80f), Vector3.One, false },
        { "a crate far to the side", new Vector3(-90f, 0.5f, 10f), Vector3.One, false },
        { "a crate beyond the receivers, away from the sun", new Vector3(3f, 0f, 10f) + Sun * 60f, Vector3.One, false },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void OnlyObjectsThatCanShadeTheCoveredGroundAreDrawnIntoTheMap(string what, Vector3 center, Vector3 size, bool casts)
    {
        Assert.True(Box().MayCast(new Bounds(center, size)) == casts, $"{what}: expected {(casts ? "a caster" : "no caster")}");
    }
}
