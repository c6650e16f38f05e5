using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine;

/// <summary>
/// The platform's backends for one engine. Every one may be left out: a missing backend is the silent
/// headless one (scripted input, no sound, no window, estimated text widths, links only logged, nothing
/// presented), made afresh for each engine.
/// </summary>
public sealed record EnginePlatform
{
    /// <summary>Keys, mouse and gamepad; null: a scripted backend the test drives.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>The sound device; null: silent.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The window's size changes; null: changes take effect at once.</summary>
    public IScreenBackend? Screen { get; init; }

    /// <summary>The display's full-screen resolutions; null: a stock list.</summary>
    public Resolution[]? Resolutions { get; init; }

    /// <summary>What measures text; null: widths are estimated.</summary>
    public IFontMeasurer? Fonts { get; init; }

    /// <summary>What opens a web link; null: links are only logged.</summary>
    public Func<string, Task<bool>>? LinkOpener { get; init; }

    /// <summary>What draws the 3D view and the GUI each frame; null: nothing is drawn.</summary>
    public IPresenter? Presenter { get; init; }

    /// <summary>The headless platform: every backend silent.</summary>
    public static EnginePlatform Headless { get; } = new();
}
