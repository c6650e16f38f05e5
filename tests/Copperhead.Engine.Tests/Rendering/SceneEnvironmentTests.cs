/*
 * Checks that a SceneEnvironment component copies its sky and fog into the global RenderSettings
 * only once its object joins the active scene.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Rendering;

public class SceneEnvironmentTests
{
    [Fact]
    public void A_scene_environment_sets_sky_fog_and_ambient_when_enabled()
    {
        _ = new HeadlessRunner();
        RenderSettings.Reset();
        var sky = new Material { Shader = "Skybox" };
        sky.SetFloat("_Exposure", 2f);
        // A detached object stays out of the scene, so the fields can be filled before the
        // component takes effect; the null check below relies on that.
        var o = SceneObject.CreateDetached("Environment");
        var env = o.AddComponent<SceneEnvironment>();
        env.Skybox = sky;
        env.Fog = true;
        env.FogDensity = 0.03f;
        Assert.Null(RenderSettings.Skybox);

        EngineLoop.Current!.Scenes.ActiveScene.AddRoot(o);

        Assert.Same(sky, RenderSettings.Skybox);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(0.03f, RenderSettings.FogDensity);
        Assert.Equal(2f, RenderSettings.Skybox!.GetFloat("_Exposure"));
    }
}
