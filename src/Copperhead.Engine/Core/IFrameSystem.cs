namespace Copperhead.Engine.Core;

/// <summary>An engine system that runs once a frame after the behaviours' frame step (animation, audio, navigation).</summary>
public interface IFrameSystem
{
    /// <summary>Runs after every frame hook and the routines that resumed with it.</summary>
    void AfterUpdate();
}
