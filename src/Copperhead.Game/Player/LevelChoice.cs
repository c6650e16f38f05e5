using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Player;

/// <summary>
/// The main menu's choice of level: a row per level of the campaign with its button, its name and its
/// records (best score and best time by day and by night). A level is open once the one before it was
/// won, in either mode, or when the settings store's unlock-all switch is on; a locked level's button
/// does nothing. Choosing an open level stores its number and loads the level scene.
/// </summary>
public class LevelChoice : Behaviour
{
    public string[] titles = [];
    public UiButton[] buttons = [];
    public UiText[] names = [];
    public UiText[] records = [];
    public UiImage[] shades = [];
    public int levelScene = 1;

    private static readonly Color OpenColor = new(0.878f, 0.627f, 0.376f, 1f);
    private static readonly Color LockedColor = new(0.23f, 0.27f, 0.33f, 1f);
    private static readonly Color OpenLabel = new(0.106f, 0.137f, 0.188f, 1f);
    private static readonly Color LockedLabel = new(0.63f, 0.66f, 0.72f, 1f);

    // The rows are filled as the panel opens: the records cannot change while it is open.
    protected override void OnEnable() => Refresh();

    /// <summary>Fills every row from the settings store.</summary>
    public void Refresh()
    {
        var store = SettingsStore.Current;
        for (int i = 0; i < titles.Length; i++)
        {
            int level = i + 1;
            bool open = CampaignKeys.IsUnlocked(store, level);
            if (i < buttons.Length && buttons[i] != null)
            {
                buttons[i].Interactable = open;
            }
            if (i < shades.Length && shades[i] != null)
            {
                shades[i].Color = open ? OpenColor : LockedColor;
            }
            if (i < names.Length && names[i] != null)
            {
                names[i].Text = level.ToString(CultureInfo.CurrentCulture) + ". " + titles[i] + (open ? "" : "  (locked)");
                // Dark on the bright button of an open level, light on the grey of a locked one.
                names[i].Color = open ? OpenLabel : LockedLabel;
            }
            if (i < records.Length && records[i] != null)
            {
                records[i].Text = Record(store, level, DayNight.Day) + "    " + Record(store, level, DayNight.Night);
            }
        }
    }

    /// <summary>A level's records in one mode: "Day: best 12, 1:05.25", or a dash for what is not yet done.</summary>
    public static string Record(SettingsStore store, int level, string mode)
    {
        float score = store.GetFloat(CampaignKeys.BestScore(level, mode));
        float time = CampaignKeys.GetBestTime(level, mode);
        string best = time > 0f || score > 0f ? ScoreManager.Format(score) : "\u2013";
        return mode + ": best " + best + ", " + CampaignKeys.FormatTime(time);
    }

    /// <summary>The button of a level: plays it when it is open.</summary>
    public void PlayLevel(int level)
    {
        var store = SettingsStore.Current;
        if (level < 1 || level > titles.Length)
        {
            Log.Warning("LevelChoice--> PlayLevel: there is no level " + level);
            return;
        }
        if (!CampaignKeys.IsUnlocked(store, level))
        {
            Log.Info("LevelChoice--> PlayLevel: level " + level + " is locked until level " + (level - 1) + " is won");
            return;
        }
        store.SetInt(GameConstants.keyForLevel, level);
        store.Save();
        Time.TimeScale = 1f;
        Engine?.Scenes.LoadScene(levelScene);
    }
}
