using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Game.Replays;

namespace Copperhead.Game.Flow;

/// <summary>
/// The level's pause and game-over switch: pausing and game over stop time and the countdown, resuming
/// starts both again, and game over shows the success or the failure dialog. Every way a level ends
/// comes through <see cref="GameOver"/>.
/// </summary>
public class GamePlayManager : Behaviour
{
    private bool _gameIsPaued;

    public GameTime? _GameTime;
    public SceneObject? _SuccessDialouge;
    public SceneObject? _FailDialouge;

    public bool GameIsPased
    {
        get => _gameIsPaued;
        set
        {
            _gameIsPaued = value;
            if (value)
            {
                PauseGame();
            }
            else
            {
                ResumeGame();
            }
        }
    }

    // Every level run is recorded from the moment its scene comes alive.
    protected override void Awake()
    {
        RunRecording.Current.Begin();
    }

    // Leaving the level before its end (the menu, a retry, quitting) ends the run's recording too.
    protected override void OnDestroy()
    {
        RunRecording.Current.End(RunRecording.Left, false, RunScore());
    }

    protected override void OnApplicationQuit()
    {
        RunRecording.Current.End(RunRecording.Left, false, RunScore());
    }

    private static float RunScore() => SettingsStore.Current.GetFloat(GameConstants.CurrentScoreKey);

    // A level scene always begins unpaused, whatever the previous scene left behind.
    protected override void Start()
    {
        Time.TimeScale = 1f;
        RunRecording.Current.ShowGhost();
    }

    // The run's path, for the ghost of a best run: late in the frame, where everything moved.
    protected override void LateUpdate()
    {
        RunRecording.Current.Track();
    }

    public void GameOver(GameOverState m_GameOverState)
    {
        SetCountdown(false, "GameOver");
        Time.TimeScale = 0f;
        bool won = m_GameOverState == GameOverState.Success;
        RunRecording.Current.End(won ? RunRecording.Won : RunRecording.Lost, won, RunScore());
        switch (m_GameOverState)
        {
            case GameOverState.Fail:
                Show(_FailDialouge, "_FailDialouge");
                break;
            case GameOverState.Success:
                Show(_SuccessDialouge, "_SuccessDialouge");
                break;
            default:
                Log.Warning("GamePlayManager--> GameOver: unknown state " + (int)m_GameOverState + ", no dialog shown");
                break;
        }
    }

    private void PauseGame()
    {
        Time.TimeScale = 0f;
        SetCountdown(false, "PauseGame");
    }

    private void ResumeGame()
    {
        Time.TimeScale = 1f;
        SetCountdown(true, "ResumeGame");
    }

    private void SetCountdown(bool on, string operation)
    {
        if (_GameTime == null)
        {
            Log.Error("GamePlayManager--> " + operation + ": _GameTime is not set on " + Name);
            return;
        }
        _GameTime.timeEnabled = on;
    }

    private void Show(SceneObject? dialog, string field)
    {
        if (dialog == null)
        {
            Log.Error("GamePlayManager--> GameOver: " + field + " is not set on " + Name);
            return;
        }
        dialog.SetActive(true);
    }
}
