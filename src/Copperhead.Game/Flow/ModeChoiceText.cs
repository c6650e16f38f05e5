using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>Shows the stored day or night choice in the menu ("Mode: Night").</summary>
public class ModeChoiceText : Behaviour
{
    public UiText? label;
    public string prefix = "Mode: ";

    private string _shown = "";

    protected override void Update()
    {
        if (label == null)
        {
            return;
        }
        string mode = DayNight.Stored;
        if (!ReferenceEquals(mode, _shown) && mode != _shown)
        {
            _shown = mode;
            label.Text = prefix + mode;
        }
    }
}
