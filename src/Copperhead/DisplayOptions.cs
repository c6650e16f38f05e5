using Copperhead.Game.Player;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// Carries the player's display options to the window: vertical sync and the frame cap whenever they
/// change, and the chosen size and full screen at start. Runs that time themselves (a live report paces
/// its frames, a screenshot run draws without waiting for the monitor) keep their own pacing.
/// </summary>
internal sealed class DisplayOptions
{
    private readonly bool _keepFrameRate;
    private readonly bool _keepVSync;
    private bool? _vsync;
    private int _cap = -1;

    public DisplayOptions(bool keepFrameRate, bool keepVSync)
    {
        _keepFrameRate = keepFrameRate;
        _keepVSync = keepVSync;
    }

    /// <summary>Applies what changed since the last frame; cheap when nothing did.</summary>
    public void Apply(PlayerOptions options)
    {
        bool vsync = options.VSync && !_keepVSync;
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        if (!_keepFrameRate && options.FrameCap != _cap)
        {
            _cap = options.FrameCap;
            Raylib.SetTargetFPS(_cap);
        }
    }
}
