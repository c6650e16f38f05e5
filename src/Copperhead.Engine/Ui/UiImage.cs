using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Ui;

/// <summary>
/// A picture (or a plain colour without one) on a canvas. <see cref="FillAmount"/> draws only a share of
/// it from the left (bars); the value is kept within 0..1.
/// </summary>
public sealed class UiImage : Behaviour
{
    /// <summary>The picture, or null for a plain rectangle of <see cref="Color"/>.</summary>
    public Texture2D? Sprite;

    /// <summary>Tint (or the colour of a picture-less image).</summary>
    public Color Color = Color.White;

    [Stored]
    private float _fillAmount = 1f;

    /// <summary>The share drawn, from the left edge: 0 nothing, 1 all. Kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }
}
