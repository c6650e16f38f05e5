namespace Copperhead.Engine.Core;

/// <summary>
/// The platform's present phase: draws the 3D view and then the GUI draw list inside one begin/end
/// drawing pair. Only a window has one; headless engines present nothing.
/// </summary>
public interface IPresenter
{
    /// <summary>Shows the frame the simulation and the GUI pass just finished.</summary>
    void Present(EngineLoop engine);
}
