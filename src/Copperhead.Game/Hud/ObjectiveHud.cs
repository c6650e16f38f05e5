using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Hud;

/// <summary>
/// Tells the player about the level's objectives: the current one's line (under the countdown) until it is
/// done, and a banner with a sound for each objective done and for each block a delivery objective takes.
/// The current objective is the first of the level's objectives, in their order, that is not done yet.
/// The banner goes after <see cref="bannerSeconds"/> of real time, so one shown as the level ends (the game
/// then stands still) goes too.
/// </summary>
public class ObjectiveHud : Behaviour
{
    public LevelManager? _LevelManager;
    public UiText? objectiveLine;
    public SceneObject? lineBack;
    public SceneObject? banner;
    public UiText? bannerText;
    public AudioSource? bannerSound;
    public float bannerSeconds = 3f;

    private Level? level;
    private bool[] done = [];
    private int[] delivered = [];
    private float bannerLeft;
    private Action<SceneObject> onComplete = null!;
    private Action<SceneObject> onTriggered = null!;

    /// <summary>The objective the player is on, or null when there is none (all done, or no level).</summary>
    public SceneObject? CurrentObjective { get; private set; }

    /// <summary>The banner's text while it is shown, else null.</summary>
    public string? ShownBanner => banner != null && banner.ActiveSelf && bannerText != null ? bannerText.Text : null;

    protected override void Awake()
    {
        onComplete = Completed;
        onTriggered = Triggered;
    }

    protected override void OnEnable()
    {
        LevelObject.Objective_Complete += onComplete;
        LevelObject.Objective_triggered += onTriggered;
    }

    protected override void OnDisable()
    {
        LevelObject.Objective_Complete -= onComplete;
        LevelObject.Objective_triggered -= onTriggered;
    }

    protected override void Start()
    {
        if (_LevelManager == null)
        {
            Log.Warning("ObjectiveHud--> Start: _LevelManager is not set on " + Name + "; no objectives are shown");
        }
        HideBanner();
        ShowLine();
    }

    protected override void Update()
    {
        if (level == null)
        {
            FindLevel();
        }
        if (bannerLeft > 0f)
        {
            bannerLeft -= Time.UnscaledDeltaTime;
            if (bannerLeft <= 0f)
            {
                HideBanner();
            }
        }
    }

    /// <summary>Shows <paramref name="text"/> in the banner, with its sound, for <see cref="bannerSeconds"/>.</summary>
    public void ShowBanner(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (bannerText != null)
        {
            bannerText.Text = text;
        }
        if (banner != null)
        {
            banner.SetActive(true);
        }
        bannerLeft = System.Math.Max(bannerSeconds, 0.1f);
        if (bannerSound != null)
        {
            bannerSound.Play();
        }
    }

    // The level is chosen at the level manager's start and collects its objectives at its own.
    private void FindLevel()
    {
        var current = _LevelManager != null ? _LevelManager.getCurrentLevel() : null;
        var found = current != null ? current.GetComponent<Level>() : null;
        if (found == null || found.objectives.Length == 0)
        {
            return;
        }
        level = found;
        done = new bool[found.objectives.Length];
        delivered = new int[found.objectives.Length];
        PickCurrent();
    }

    private void Completed(SceneObject objective)
    {
        int i = IndexOf(objective);
        if (i < 0 || done[i])
        {
            return;
        }
        done[i] = true;
        var notice = objective.GetComponent<ObjectiveNotice>();
        string text = notice != null && !string.IsNullOrEmpty(notice.doneText) ? notice.doneText : objective.GetComponent<LevelObject>()?.ObjectiveText ?? "";
        ShowBanner(text);
        PickCurrent();
    }

    // A touch of a delivery objective: a banner only when it took another block.
    private void Triggered(SceneObject objective)
    {
        int i = IndexOf(objective);
        if (i < 0 || done[i] || objective.GetComponent<RemoveIceObjective>() is not { } delivery)
        {
            return;
        }
        int total = delivery.TotalBlocks;
        int now = total - delivery.NumberOFBlockToRemove;
        if (now <= delivered[i] || delivery.NumberOFBlockToRemove <= 0)
        {
            return;
        }
        delivered[i] = now;
        var notice = objective.GetComponent<ObjectiveNotice>();
        if (notice != null && !string.IsNullOrEmpty(notice.progressText))
        {
            ShowBanner(notice.Progress(now, total));
        }
    }

    // Objectives are known once the level has collected them; before that, and for another level's, -1.
    private int IndexOf(SceneObject objective)
    {
        if (level == null)
        {
            FindLevel();
        }
        if (level == null)
        {
            return -1;
        }
        var objectives = level.objectives;
        for (int i = 0; i < objectives.Length && i < done.Length; i++)
        {
            if (ReferenceEquals(objectives[i], objective))
            {
                return i;
            }
        }
        return -1;
    }

    private void PickCurrent()
    {
        CurrentObjective = null;
        if (level != null)
        {
            var objectives = level.objectives;
            for (int i = 0; i < objectives.Length && i < done.Length; i++)
            {
                if (!done[i] && EngineObject.IsAlive(objectives[i]))
                {
                    CurrentObjective = objectives[i];
                    break;
                }
            }
        }
        ShowLine();
    }

    private void ShowLine()
    {
        string text = CurrentObjective != null ? CurrentObjective.GetComponent<LevelObject>()?.ObjectiveText ?? "" : "";
        if (objectiveLine != null)
        {
            objectiveLine.Text = text;
        }
        if (lineBack != null)
        {
            lineBack.SetActive(text.Length > 0);
        }
    }

    private void HideBanner()
    {
        bannerLeft = 0f;
        if (banner != null)
        {
            banner.SetActive(false);
        }
    }
}
