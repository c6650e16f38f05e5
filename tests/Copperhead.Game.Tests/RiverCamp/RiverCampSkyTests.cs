using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>River Camp's sky as the content sets it: one step of the exposure after "Start Game", to the mode's brightness.</summary>
public class RiverCampSkyTests
{
    [Theory]
    [InlineData("Day", 1.4f, 2.0f, 1f / 30f)]
    [InlineData("Day", 1.4f, 2.0f, 1f / 144f)]
    [InlineData("Night", 0.5f, 0.16f, 1f / 60f)]
    [InlineData("Night", 0.5f, 0.16f, 1f / 240f)]
    public void After_Start_Game_the_sky_takes_one_step_to_the_modes_exposure_and_stays_there(string mode, float before, float after, float frame)
    {
        var run = RiverCampRig.Load(mode);
        RiverCampRig.ClickStartGame(run, frame);
        var sky = RenderSettings.Skybox!;
        run.Advance(1f, frame);
        Assert.Equal(before, sky.GetFloat("_Exposure"), 4);
        run.Advance(0.2f, frame);
        Assert.Equal(after, sky.GetFloat("_Exposure"), 4);
        run.Advance(5f, frame);
        Assert.Equal(after, sky.GetFloat("_Exposure"), 4);
    }
}
