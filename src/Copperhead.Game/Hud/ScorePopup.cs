using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Hud;

/// <summary>
/// A "+1" beside the score where it is drawn whenever the run's score rises (a "+10" for a vehicle): it
/// rises a little and fades. It reads the score the keeper shows, so points from anywhere count. The texts
/// of the rises are kept, so a kill shows a kept text instead of a new one.
/// </summary>
public class ScorePopup : Behaviour
{
    public ScoreManager? _ScoreManager;
    public float showTime = 1.2f;
    public float rise = 22f;
    public Color color = new(1f, 0.84f, 0.3f, 1f);

    private readonly ShownTexts _texts = new(64);
    // With the dark edge every HUD text has, so the rise reads over the sky and the ice alike.
    private readonly GuiStyle _style = new("scorePopup") { TextOutline = new Color(0f, 0f, 0f, 0.85f) };
    private bool _known;
    private float _seen;
    private float _left;
    private string _text = "";

    /// <summary>The rise shown now ("+1"), or null when none shows.</summary>
    public string? Shown => _left > 0f ? _text : null;

    protected override void Awake()
    {
        Span<char> buffer = stackalloc char[8];
        // The usual rises, made ahead: a snake's point and a vehicle's ten.
        Remember(1f, buffer);
        Remember(10f, buffer);
    }

    // After the keeper's own frame step, which re-reads the stored score.
    protected override void LateUpdate()
    {
        if (_ScoreManager == null)
        {
            return;
        }
        float score = _ScoreManager.currentScore;
        if (_known && score > _seen)
        {
            Span<char> buffer = stackalloc char[24];
            _text = Remember(score - _seen, buffer);
            _left = showTime;
        }
        _known = true;
        _seen = score;
        if (_left > 0f && Time.TimeScale >= 0.01f)
        {
            _left -= Time.UnscaledDeltaTime;
        }
    }

    private string Remember(float rise, Span<char> buffer)
    {
        buffer[0] = '+';
        return rise.TryFormat(buffer[1..], out int n, "G7", CultureInfo.CurrentCulture) ? _texts.Get(buffer[..(n + 1)]) : "+";
    }

    protected override void OnGUI()
    {
        if (_left <= 0f || _ScoreManager == null || _ScoreManager.CurrentscoreText is not { } score)
        {
            return;
        }
        var at = score.GetComponent<UiRect>() is { } rect ? rect.ScreenRect : new Rect(0, 0, Screen.Width, Screen.Height);
        _style.FontSize = score.FontSize;
        _style.Font = score.Font;
        float shown = 1f - _left / showTime;
        float x = at.X + _style.MeasureText(score.Text) + 8f;
        float width = _style.MeasureText(_text) + 8f;
        Gui.Color = new Color(color.R, color.G, color.B, color.A * MathF.Min(1f, _left / (showTime * 0.4f)));
        Gui.Label(new Rect(x, at.Y - rise * shown, width, at.Height), _text, _style);
    }
}
