using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;

namespace Copperhead.Game.Flow;

/// <summary>
/// The campaign's thread through the level scene: a won level is marked won (which opens the next one in
/// the menu) with its best score for the mode (the success dialog keeps its best time); "Next" stores the next
/// level's number and loads the scene again, and after the last level shows the "Campaign complete" panel
/// with the totals of the mode's best scores and times instead.
/// </summary>
public class CampaignProgress : Behaviour
{
    public LevelManager? _LevelManager;
    public ScoreManager? _ScoreManager;
    public SceneObject? successDialog;
    public SceneObject? completePanel;
    public UiText? totalsText;
    public int levelScene = 1;

    protected override void OnEnable() => Level.levelCompletedEvent += OnLevelWon;

    protected override void OnDisable() => Level.levelCompletedEvent -= OnLevelWon;

    private int LevelNumber => _LevelManager != null ? _LevelManager.CurrentLevelNumber : 0;

    private int LevelCount => _LevelManager != null ? _LevelManager.levels.Length : 0;

    private void OnLevelWon(SceneObject level)
    {
        int n = LevelNumber;
        if (n < 1)
        {
            Log.Warning("CampaignProgress--> a level was won, but no level manager names it");
            return;
        }
        var store = SettingsStore.Current;
        string mode = DayNight.Stored;
        store.SetInt(CampaignKeys.Won(n), 1);
        float score = _ScoreManager != null ? _ScoreManager.currentScore : store.GetFloat(GameConstants.CurrentScoreKey);
        if (score > store.GetFloat(CampaignKeys.BestScore(n, mode)))
        {
            store.SetFloat(CampaignKeys.BestScore(n, mode), score);
        }
        // A win is kept at once: a crash on the way to the next level must not lock it again.
        store.Save();
    }

    /// <summary>"Next": the next level, or the campaign's end after the last.</summary>
    public void NextLevel()
    {
        int n = LevelNumber;
        if (n >= 1 && n < LevelCount)
        {
            var store = SettingsStore.Current;
            store.SetInt(GameConstants.keyForLevel, n + 1);
            store.Save();
            Time.TimeScale = 1f;
            Engine?.Scenes.LoadScene(levelScene);
            return;
        }
        ShowComplete();
    }

    private void ShowComplete()
    {
        if (successDialog != null)
        {
            successDialog.SetActive(false);
        }
        if (totalsText != null)
        {
            totalsText.Text = Totals(SettingsStore.Current, DayNight.Stored, LevelCount);
        }
        if (completePanel == null)
        {
            Log.Warning("CampaignProgress--> NextLevel: completePanel is not set on " + Name);
            return;
        }
        completePanel.SetActive(true);
    }

    /// <summary>The mode's best scores and times summed over the levels, as the "Campaign complete" panel shows them.</summary>
    public static string Totals(SettingsStore store, string mode, int levels)
    {
        float score = 0f;
        float seconds = 0f;
        int won = 0;
        for (int level = 1; level <= levels; level++)
        {
            score += store.GetFloat(CampaignKeys.BestScore(level, mode));
            float time = CampaignKeys.GetBestTime(level, mode);
            if (time > 0f)
            {
                seconds += time;
                won++;
            }
        }
        return mode + ": " + won + " of " + levels + " levels won\nTotal score " + ScoreManager.Format(score) +
            "\nTotal time " + CampaignKeys.FormatTime(seconds);
    }
}
