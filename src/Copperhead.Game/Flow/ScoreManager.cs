using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Flow;

/// <summary>
/// The run's score and the best score. Both live in the settings store ("_CurrentScore" and "maxscore");
/// this mirrors them into its fields and texts each frame and raises the best score when the run passes
/// it. The run's score is forgotten when the keeper goes away, so every run starts from 0.
/// </summary>
public class ScoreManager : Behaviour
{
    public float currentScore;
    public float MaxScore;
    public UiText? scoreText;
    public UiText? CurrentscoreText;
    public UiText? _MaxscoreTextFail;
    public UiText? _CurrentscoreTextFail;

    // The whole scores a game reaches are made ahead, so a kill shows a kept text instead of a new one.
    private const int WholeScoresMadeAhead = 1000;

    private readonly ShownTexts texts = new(WholeScoresMadeAhead + 1024);

    protected override void Awake()
    {
        Span<char> buffer = stackalloc char[32];
        for (int score = 0; score <= WholeScoresMadeAhead; score++)
        {
            if (((float)score).TryFormat(buffer, out int n, "G7", CultureInfo.CurrentCulture))
            {
                texts.Get(buffer[..n]);
            }
        }
    }

    protected override void Start()
    {
        if (scoreText != null)
        {
            scoreText.Text = "0";
        }
    }

    /// <summary>Adds points to the run's score and shows the sum.</summary>
    public void AddScore(float score)
    {
        // The store holds the score; points added before this keeper's first frame still count what it holds.
        currentScore = SettingsStore.Current.GetFloat(GameConstants.CurrentScoreKey) + score;
        SettingsStore.Current.SetFloat(GameConstants.CurrentScoreKey, currentScore);
        Show(CurrentscoreText, currentScore);
    }

    protected override void Update()
    {
        var store = SettingsStore.Current;
        currentScore = store.GetFloat(GameConstants.CurrentScoreKey);
        MaxScore = store.GetFloat(GameConstants.MaxScoreKey);
        Show(CurrentscoreText, currentScore);
        Show(_MaxscoreTextFail, MaxScore);
        Show(_CurrentscoreTextFail, currentScore);
        if (currentScore > MaxScore)
        {
            store.SetFloat(GameConstants.MaxScoreKey, currentScore);
        }
    }

    protected override void OnDisable() => Forget();

    // Quitting does not disable the scene, and the store is saved at quit: the run's score must not
    // come back in the next run.
    protected override void OnApplicationQuit() => Forget();

    private static void Forget() => SettingsStore.Current.DeleteKey(GameConstants.CurrentScoreKey);

    /// <summary>A score as the game writes it (10, 12.5).</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    // Texts change only when the value they show does, and then to a kept text of that value, so a
    // steady frame allocates nothing.
    private void Show(UiText? text, float value)
    {
        if (text == null)
        {
            return;
        }
        Span<char> fresh = stackalloc char[32];
        if (!value.TryFormat(fresh, out int n, "G7", CultureInfo.CurrentCulture))
        {
            text.Text = Format(value);
            return;
        }
        if (!text.Text.AsSpan().SequenceEqual(fresh[..n]))
        {
            text.Text = texts.Get(fresh[..n]);
        }
    }
}
