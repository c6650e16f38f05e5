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
