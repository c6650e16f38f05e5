using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Ui;

/// <summary>
/// The root of a screen-space UI: the UI texts, images and buttons on its object and below it are drawn
/// over the 3D view, canvases with a higher <see cref="SortingOrder"/> above those with a lower one.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The enabled canvases of the running engine.</summary>
    public static ComponentRegistry<Canvas> All => EngineLoop.Current.Canvases;

    /// <summary>Draw order among canvases: higher draws on top.</summary>
    public int SortingOrder;

    protected override void OnEnable() => Engine?.Canvases.Add(this);

    protected override void OnDisable() => Engine?.Canvases.Remove(this);

    protected override void OnDestroy() => Engine?.Canvases.Remove(this);
}
