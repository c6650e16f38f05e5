namespace Copperhead.Engine.Core;

/// <summary>Draws the 3D view; only the app has one.</summary>
public interface IRenderSystem
{
    /// <summary>Draws the loaded scenes of <paramref name="engine"/> through its drawing camera, reading nothing but that engine.</summary>
    void Render(EngineLoop engine);
}
