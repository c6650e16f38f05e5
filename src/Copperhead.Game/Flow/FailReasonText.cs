using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Flow;

/// <summary>
/// On the failure dialog: says why the level was lost as the dialog opens: the countdown ran out, or the
/// player's health did (the snakes bit him). Anything else that failed the level shows <see cref="otherText"/>.
/// </summary>
public class FailReasonText : Behaviour
{
    public GameTime? _GameTime;
    public Health? _PlayerHealth;
    public UiText? reasonText;
    public string timeUpText = "Time is up";
    public string bittenText = "You were bitten";
    public string otherText = "";

    protected override void OnEnable()
    {
        if (reasonText == null)
        {
            Log.Warning("FailReasonText--> OnEnable: reasonText is not set on " + Name);
            return;
        }
        reasonText.Text = Reason();
    }

    /// <summary>Why the level is lost, as the dialog says it.</summary>
    public string Reason()
    {
        // The countdown stops the game the frame it runs out, so no bite comes after it; a bite that ends the
        // level leaves time on the clock.
        if (_GameTime != null && _GameTime.levelTimeRemaining <= 0f)
        {
            return timeUpText;
        }
        if (_PlayerHealth != null && _PlayerHealth.getHealth() <= 0f)
        {
            return bittenText;
        }
        return otherText;
    }
}
