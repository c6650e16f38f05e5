using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// Shows the stored day or night choice in the menu ("Mode: Night") and keeps the chosen button marked: the
/// mark of the chosen mode shows, the other's is hidden.
/// </summary>
public class ModeChoiceText : Behaviour
{
    public UiText? label;
    public string prefix = "Mode: ";
    public SceneObject? dayMark;
    public SceneObject? nightMark;

    private string _shown = "";

    protected override void Update()
    {
        string mode = DayNight.Stored;
        if (ReferenceEquals(mode, _shown) || mode == _shown)
        {
            return;
        }
        _shown = mode;
        if (label != null)
        {
            label.Text = prefix + mode;
        }
        dayMark?.SetActive(mode == "Day");
        nightMark?.SetActive(mode == "Night");
    }
}
