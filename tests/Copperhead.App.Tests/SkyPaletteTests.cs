using Copperhead.App;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.App.Tests;

/// <summary>The sky's colours as the renderer draws them (no window needed): where fog is on, the sky meets it at the horizon.</summary>
public class SkyPaletteTests
{
    [Theory]
    [InlineData("Day")]
    [InlineData("Night")]
    public void River_Camps_sky_takes_the_fogs_colour_at_the_horizon_once_the_exposure_has_settled(string mode)
    {
        var run = RiverCampRig.Load(mode);
        RiverCampRig.ClickStartGame(run);
        run.Advance(1.5f);
        Assert.True(RenderSettings.Fog);
        var fog = RenderSettings.FogColor;
        var (zenith, horizon, ground) = SkyPalette.Of(RenderSettings.Skybox!, fog: true, fog);
        AssertSame(fog, horizon, "the horizon");
        AssertSame(fog, ground, "the ground below the horizon");
        // The sky still has its own colour overhead: light by day, a dark blue by night, never black.
        Assert.True(zenith.B > zenith.R, $"the zenith should be blue, is {zenith}");
        Assert.True(zenith.B > 0.02f, $"the zenith should not be black, is {zenith}");
    }

    // Over the hills (15 degrees up, about as high as River Camp's rise from its meadow) the night's thick fog
    // hides the sky, so the fog-lit hills stand in sky of their own colour; the day's thin fog only veils it
    // there and leaves the sky its blue higher up. At the horizon and below, both are all fog.
    [Theory]
    [InlineData("Night", 15f, 0.99f, 1f)]
    [InlineData("Night", 0f, 1f, 1f)]
    [InlineData("Night", -10f, 1f, 1f)]
    [InlineData("Day", 15f, 0.5f, 0.95f)]
    [InlineData("Day", 30f, 0.1f, 0.5f)]
    [InlineData("Day", 0f, 1f, 1f)]
    public void The_sky_low_over_River_Camp_is_veiled_by_its_fog_as_far_land_is(string mode, float elevation, float leastFog, float mostFog)
    {
        var run = RiverCampRig.Load(mode);
        RiverCampRig.ClickStartGame(run);
        run.Advance(1.5f);
        var fog = RenderSettings.FogColor;
        var own = new Color(0f, 0f, 0f);
        var seen = SkyPalette.Hazed(own, elevation, RenderSettings.FogDensity, fog);
        // With a black sky behind, how much of the fog's colour shows is the share of fog.
        float share = seen.B / fog.B;
        Assert.InRange(share, leastFog, mostFog);
        Assert.Equal(1f, seen.A);
    }

    [Fact]
    public void Without_fog_the_horizon_is_a_lighter_shade_of_the_skys_own_colour()
    {
        var sky = new Material { Color = new Color(0.4f, 0.5f, 0.8f) };
        sky.SetFloat("_Exposure", 1f);
        var (zenith, horizon, _) = SkyPalette.Of(sky, fog: false, new Color(1f, 0f, 0f));
        Assert.True(horizon.R > zenith.R && horizon.G > zenith.G && horizon.B > zenith.B, $"{horizon} against {zenith}");
        Assert.True(horizon.B > horizon.R, "the sky's blue tint stays");
    }

    private static void AssertSame(Color want, Color got, string what)
    {
        float off = MathF.Max(MathF.Abs(want.R - got.R), MathF.Max(MathF.Abs(want.G - got.G), MathF.Abs(want.B - got.B)));
        Assert.True(off < 1f / 255f, $"{what} should be the fog's colour {want}, is {got}");
    }
}
