using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// On an end dialog: as it opens, shows the time the level took and the best time of this level and mode.
/// On the success dialog (<see cref="recordTime"/>) the time taken is kept as the best time when it beats
/// it, and <see cref="newBestText"/> says so.
/// </summary>
public class LevelTimeText : Behaviour
{
    public GameTime? _GameTime;
    public UiText? timeText;
    public UiText? bestText;
    public UiText? newBestText;
    public bool recordTime;
    public string newBestMessage = "New best time";
    public string noBestText = "\u2013";

    /// <summary>Whether the time shown last beat the best time.</summary>
    public bool NewBest { get; private set; }

    protected override void OnEnable()
    {
        NewBest = false;
        string key = BestTimes.CurrentKey();
        if (_GameTime == null)
        {
            Log.Warning("LevelTimeText--> OnEnable: _GameTime is not set on " + Name + "; the time taken is not shown");
        }
        else
        {
            float taken = _GameTime.timeTaken;
            if (timeText != null)
            {
                timeText.Text = GameTime.Format(taken);
            }
            if (recordTime)
            {
                NewBest = BestTimes.Record(key, taken);
            }
        }
        if (bestText != null)
        {
            bestText.Text = BestTimes.Get(key) is { } best ? GameTime.Format(best) : noBestText;
        }
        if (newBestText != null)
        {
            newBestText.Text = NewBest ? newBestMessage : "";
        }
    }
}
