using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>Writes the run's score and the best score into a dialog's texts as the dialog opens.</summary>
public class ScoreUpdater : Behaviour
{
    public ScoreManager? _ScoreManager;
    public UiText? _ScoreText;
    public UiText? _MaxScoreText;

    protected override void OnEnable()
    {
        if (_ScoreText == null || _MaxScoreText == null)
        {
            return;
        }
        if (_ScoreManager == null)
        {
            Log.Warning("ScoreUpdater--> OnEnable: _ScoreManager is not set on " + Name);
            return;
        }
        _ScoreText.Text = ScoreManager.Format(_ScoreManager.currentScore);
        _MaxScoreText.Text = ScoreManager.Format(_ScoreManager.MaxScore);
    }
}
