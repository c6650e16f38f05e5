namespace Copperhead.Engine.Core;

/// <summary>The input layer as the frame loop sees it: polled once at the start of every frame.</summary>
public interface IInputSystem
{
    /// <summary>Reads the devices; press reports then hold for exactly this frame.</summary>
    void Poll(float realElapsed);
}
