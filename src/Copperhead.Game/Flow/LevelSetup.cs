using Copperhead.Engine.Core;
using Copperhead.Game.Player;

namespace Copperhead.Game.Flow;

/// <summary>
/// What makes one level of the scene its own: its countdown, its start points and its groups of spawners
/// by day and by night, and the objective the in-game menu names. It sits on the level's object beside the
/// level behaviour and acts on the level's first activation, so only the level being played sets the
/// scene up; the scene's own start points and countdown stand where a field is left empty. With
/// <see cref="inOrder"/> its objectives open one at a time, each when the one before is done, so a place
/// further along the chain (the finish line on the way out) cannot be reached first.
/// </summary>
public class LevelSetup : Behaviour
{
    public string title = "";
    public string objective = "";
    public float countdown;
    public SceneObject? _DayPosition;
    public SceneObject? _NightPosition;
    public SceneObject? _DaySpawner;
    public SceneObject? _NightSpawner;
    public GameTime? _GameTime;
    public ChangePlayerPos? _PlayerPos;
    public MainMenu? _Menu;
    public bool inOrder;

    protected override void OnEnable() => LevelObject.Objective_Complete += OpenNext;

    protected override void OnDisable() => LevelObject.Objective_Complete -= OpenNext;

    protected override void Start()
    {
        Log.Info("LevelSetup--> Start " + Name + " " + title);
        StartCountdown();
        MovePlayer();
        StartSpawners();
        if (inOrder)
        {
            for (int i = 1; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).SceneObject.SetActive(false);
            }
        }
        if (_Menu != null && objective.Length > 0)
        {
            _Menu.objective = objective;
        }
    }

    private void OpenNext(SceneObject objective)
    {
        if (!inOrder || objective.Transform.Parent != Transform)
        {
            return;
        }
        int next = objective.Transform.GetSiblingIndex() + 1;
        if (next < Transform.ChildCount)
        {
            Transform.GetChild(next).SceneObject.SetActive(true);
        }
    }

    private void StartCountdown()
    {
        if (countdown <= 0f)
        {
            return;
        }
        if (_GameTime == null)
        {
            Log.Warning("LevelSetup--> Start: " + Name + " has a countdown of " + countdown + " s but no _GameTime");
            return;
        }
        _GameTime.secondsPerLevel = [countdown];
        _GameTime.setLevelTime();
    }

    private void MovePlayer()
    {
        if (_PlayerPos == null || (_DayPosition == null && _NightPosition == null))
        {
            return;
        }
        if (_DayPosition != null)
        {
            _PlayerPos._DayPosition = _DayPosition;
        }
        if (_NightPosition != null)
        {
            _PlayerPos._NightPosition = _NightPosition;
        }
        _PlayerPos.ChangePlayerPosition(DayNight.Stored);
    }

    // The groups wait switched off in the scene; an unknown mode leaves both off, as the mode manager does.
    private void StartSpawners()
    {
        string mode = DayNight.Stored;
        if (!DayNight.IsKnown(mode))
        {
            return;
        }
        bool day = mode == DayNight.Day;
        SetGroup(_DaySpawner, day);
        SetGroup(_NightSpawner, !day);
    }

    private static void SetGroup(SceneObject? group, bool on)
    {
        if (group != null)
        {
            group.SetActive(on);
        }
    }
}
