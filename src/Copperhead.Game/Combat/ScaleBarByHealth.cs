using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Combat;

/// <summary>
/// Shows a health as a bar's fill amount and as a percentage text ("85 %"). It redraws on each notification
/// of the health while enabled; at start it only writes the text for the fill the scene gave the bar.
/// </summary>
public class ScaleBarByHealth : Behaviour
{
    public UiImage? _bar;
    public Health? _health;
    public UiText? _text;

    private Health? _subscribed;

    protected override void OnEnable()
    {
        if (_health == null)
        {
            Log.Warning("ScaleBarByHealth--> OnEnable: _health is not set on " + Name);
            return;
        }
        _subscribed = _health;
        _subscribed.HealthDecreasedEvent += ScaleBar;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthDecreasedEvent -= ScaleBar;
            _subscribed = null;
        }
    }

    protected override void Start()
    {
        WriteText();
    }

    public void ScaleBar()
    {
        if (_health == null || _bar == null)
        {
            return;
        }
        _bar.FillAmount = _health.getHealth() / _health.getTotalHealth();
        WriteText();
    }

    // The text shows the fill as the bar keeps it (within 0..1), not the raw health.
    private void WriteText()
    {
        if (_text == null || _bar == null)
        {
            return;
        }
        _text.Text = GeneralFloat.Percent(_bar.FillAmount) + " %";
    }
}
