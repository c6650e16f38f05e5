using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// The menu's small print: the game's version, and, after a run that met an unexpected error, where that
/// run's crash report is, so the player can send it. Both are known at start and never change while the
/// menu is shown.
/// </summary>
public class BuildInfoText : Behaviour
{
    public UiText? versionLabel;
    public UiText? crashLabel;
    public string versionPrefix = "Version ";
    public string crashPrefix = "The last run met an error; please send its report with your problem: ";

    protected override void Start()
    {
        if (versionLabel != null)
        {
            versionLabel.Text = Application.Version.Length == 0 ? "" : versionPrefix + Application.Version;
        }
        if (crashLabel != null)
        {
            crashLabel.Text = Application.LastCrashReport is { } report ? crashPrefix + report : "";
        }
    }
}
