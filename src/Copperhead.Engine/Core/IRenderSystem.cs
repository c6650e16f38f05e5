namespace Copperhead.Engine.Core;

/// <summary>Draws the 3D view; only the app has one.</summary>
public interface IRenderSystem
{
    /// <summary>Draws the loaded scenes through the main camera.</summary>
    void Render();
}
