using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Combat;

/// <summary>
/// The full-screen blood overlay: <see cref="Show"/> makes it opaque, then it fades in game time at
/// <see cref="_fadeSpeed"/> per second (half a second by default) and is left alone once transparent.
/// </summary>
public class BloodBlurEffect : Behaviour
{
    public UiImage? bloodBlurImage;
    public float _fadeSpeed = 2f;
    public bool _Fade;

    private float _AlphaValue = 1f;

    /// <summary>The overlay's opacity now.</summary>
    public float AlphaValue => _AlphaValue;

    public void Show()
    {
        _AlphaValue = 1f;
        _Fade = true;
    }

    protected override void Update()
    {
        if (!_Fade)
        {
            return;
        }
        _AlphaValue -= Time.DeltaTime * _fadeSpeed;
        if (_AlphaValue <= 0f)
        {
            _Fade = false;
        }
        if (bloodBlurImage != null)
        {
            var c = bloodBlurImage.Color;
            bloodBlurImage.Color = new Color(c.R, c.G, c.B, _AlphaValue);
        }
    }
}
