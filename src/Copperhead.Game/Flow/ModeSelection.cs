using Copperhead.Engine.Core;
using Copperhead.Engine.Services;

namespace Copperhead.Game.Flow;

/// <summary>The menu's day or night choice: stores it for the level scenes to read.</summary>
public class ModeSelection : Behaviour
{
    public UIHelper? _UIHelper;

    public void SelcetMode(string value)
    {
        if (!DayNight.IsKnown(value))
        {
            return;
        }
        SettingsStore.Current.SetString(GameConstants.ModeKey, value);
    }
}
