using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Game.Vehicles;

namespace Copperhead.Game.Flow;

/// <summary>
/// Plays one of the scene's levels (its children, level N being child N-1): the one whose number the
/// settings store holds. Winning it ends the game with success; <see cref="levelFailed"/> ends it with
/// a failure.
/// </summary>
public class LevelManager : Behaviour
{
    public SceneObject[] levels = [];
    public SceneObject? failDialouge;
    public SceneObject? SuccessDialouge;
    public GamePlayManager? _GamePlayManager;
    public VehicalManager? vmgr;

    private SceneObject? currentLevel;

    protected override void OnEnable()
    {
        Log.Info("enabled called");
        Level.levelCompletedEvent += levelComplete;
    }

    protected override void OnDisable()
    {
        Level.levelCompletedEvent -= levelComplete;
    }

    protected override void Start()
    {
        Log.Info("start called");
        var children = Transform.Children;
        levels = new SceneObject[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            levels[i] = children[i].SceneObject;
            levels[i].SetActive(false);
        }
        ActivateCurrentLevel();
    }

    public SceneObject? getCurrentLevel() => currentLevel;

    /// <summary>The number of the level being played (1 for the first child); 0 before one is chosen.</summary>
    public int CurrentLevelNumber { get; private set; }

    public void levelComplete(SceneObject obj)
    {
        Log.Info("LevelManager--> levelComplete");
        EndGame(GameOverState.Success);
        Show(SuccessDialouge, "SuccessDialouge");
        // A level without vehicles, or one where none was chosen, has nothing to pause or hide.
        if (vmgr != null)
        {
            vmgr.PauseCurrentVehical();
            if (vmgr.currentVehical != null)
            {
                vmgr.currentVehical.SceneObject.SetActive(false);
            }
        }
    }

    public void levelFailed(SceneObject? obj)
    {
        Log.Info("LevelManager--> failed : by :" + (obj != null ? obj.Name : "nothing"));
        EndGame(GameOverState.Fail);
        Show(failDialouge, "failDialouge");
        // The current vehicle stays visible behind the failure dialog.
        if (vmgr != null)
        {
            vmgr.PauseCurrentVehical();
        }
    }

    private void ActivateCurrentLevel()
    {
        int n = SettingsStore.Current.GetInt(GameConstants.keyForLevel, 1);
        Log.Info("activating level number:" + n);
        if (levels.Length == 0)
        {
            Log.Error("LevelManager--> ActivateCurrentLevel: " + Name + " has no levels under it");
            return;
        }
        // A damaged or stale store must not stop the game: an unknown level number plays the first level.
        if (n < 1 || n > levels.Length)
        {
            Log.Warning("LevelManager--> ActivateCurrentLevel: level number " + n + " is outside 1.." +
                levels.Length + "; playing level 1");
            n = 1;
        }
        CurrentLevelNumber = n;
        currentLevel = levels[n - 1];
        currentLevel.SetActive(true);
    }

    private void EndGame(GameOverState state)
    {
        if (_GamePlayManager == null)
        {
            Log.Error("LevelManager--> " + state + ": _GamePlayManager is not set on " + Name);
            return;
        }
        _GamePlayManager.GameOver(state);
    }

    private static void Show(SceneObject? dialog, string field)
    {
        if (dialog == null)
        {
            Log.Warning("LevelManager--> " + field + " is not set");
            return;
        }
        dialog.SetActive(true);
    }
}
