using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Flow;

/// <summary>
/// The level's countdown: runs down with game time while enabled, shows what is left as text
/// ("1:35.25" for 95.25 s: minutes, then seconds and hundredths of two digits each) and as a bar, and ends
/// the game with a failure when the time is up. It also counts how long the level has been played.
/// </summary>
public class GameTime : Behaviour
{
    public float[] secondsPerLevel = [120, 130, 140, 150, 160, 170, 180, 190, 200, 210, 220];
    public float levelTime;
    public float levelTimeRemaining;
    public UiText? timeText;
    public UiImage? timeBar;
    public GamePlayManager? _gamePlayManager;
    public bool timeEnabled = true;

    /// <summary>Seconds the countdown has run: the time the level took so far, pauses left out.</summary>
    public float timeTaken;

    // Texts are made ahead for the level's time, so the running clock shows kept ones.
    private const float MostSecondsMadeAhead = 600f;

    private float minutes;
    private float seconds;
    private float hours;
    private ShownTexts texts = new();

    protected override void OnEnable() => timeEnabled = true;

    protected override void OnDisable() => timeEnabled = false;

    protected override void Start()
    {
        var store = SettingsStore.Current;
        if (store.GetInt(GameConstants.keyForLevel) == 0)
        {
            store.SetInt(GameConstants.keyForLevel, 1);
            store.Save();
        }
        if (timeText == null)
        {
            Log.Error("GameTime--> Start: timeText is not set on " + Name + "; the countdown is not shown");
        }
        setLevelTime();
    }

    public void setLevelTime()
    {
        float start = secondsPerLevel is { Length: > 0 } ? secondsPerLevel[0] : 0f;
        levelTime = start;
        levelTimeRemaining = start;
        timeTaken = 0f;
        SettingsStore.Current.SetInt(GameConstants.TimeKey, (int)start);
        MakeTextsAhead(start);
    }

    public void AddTime(int Seconds)
    {
        levelTimeRemaining += Seconds;
    }

    protected override void Update()
    {
        if (timeEnabled)
        {
            levelTimeRemaining -= Time.DeltaTime;
            timeTaken += Time.DeltaTime;
        }
        if (levelTimeRemaining <= 0f)
        {
            timeEnabled = false;
            if (_gamePlayManager != null)
            {
                _gamePlayManager.GameOver(GameOverState.Fail);
            }
            else
            {
                Log.Error("GameTime--> Update: _gamePlayManager is not set on " + Name);
            }
        }
        // The last frame may overshoot zero; a countdown that has run out reads 0:00.00.
        float shown = System.Math.Max(levelTimeRemaining, 0f);
        minutes = shown / 60f;
        seconds = shown % 60f;
        hours = minutes / 60f;
        ShowText(shown);
        if (timeBar != null)
        {
            timeBar.FillAmount = levelTime != 0f ? levelTimeRemaining / levelTime : 0f;
        }
    }

    /// <summary>The countdown text for a number of seconds left, as the level shows it.</summary>
    public static string Format(float remaining)
    {
        Span<char> buffer = stackalloc char[64];
        int n = Write(buffer, remaining);
        return new string(buffer[..n]);
    }

    private void ShowText(float shown)
    {
        if (timeText == null)
        {
            return;
        }
        Span<char> fresh = stackalloc char[64];
        int n = Write(fresh, shown);
        // The text is set again only when it reads differently, and then to a kept string of that reading.
        if (timeText.Text.AsSpan().SequenceEqual(fresh[..n]))
        {
            return;
        }
        timeText.Text = texts.Get(fresh[..n]);
    }

    // Every reading the clock can show between the level's time and zero, to the hundredth. What lies beyond
    // (time added later) is made when first shown.
    private void MakeTextsAhead(float start)
    {
        float ahead = System.Math.Clamp(start, 0f, MostSecondsMadeAhead);
        int mostMinutes = (int)(ahead / 60f);
        texts = new ShownTexts((mostMinutes + 1) * 6000 + 1024);
        Span<char> buffer = stackalloc char[64];
        for (int m = 0; m <= mostMinutes; m++)
        {
            for (int s = 0; s < 60 && m * 60 + s <= ahead + 1f; s++)
            {
                for (int f = 0; f < 100; f++)
                {
                    texts.Get(buffer[..WriteParts(buffer, m, s, f)]);
                }
            }
        }
    }

    // The most a clock shows: far beyond any level, and short enough for the text's buffer.
    private const long MostHundredths = 99_999_999_999_999L;

    /// <summary>
    /// Whole hundredths in <paramref name="seconds"/>, cut rather than rounded so the clock reads zero only
    /// once the time is really up; nothing (or not a number) is 0. A float a hair under its hundredth
    /// (0.29 kept as 0.2899999) still counts that hundredth.
    /// </summary>
    public static long Hundredths(float seconds)
    {
        if (!(seconds > 0f))
        {
            return 0;
        }
        double h = System.Math.Floor(seconds * 100.0 + 1e-3);
        return h >= MostHundredths ? MostHundredths : (long)h;
    }

    private static int Write(Span<char> into, float remaining)
    {
        long h = Hundredths(remaining);
        return WriteParts(into, h / 6000, (int)(h / 100 % 60), (int)(h % 100));
    }

    // "m:ss.cc": the minutes as they are, the seconds and the hundredths with two digits each.
    private static int WriteParts(Span<char> into, long wholeMinutes, int wholeSeconds, int hundredths)
    {
        wholeMinutes.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        into[n++] = ':';
        into[n++] = (char)('0' + wholeSeconds / 10);
        into[n++] = (char)('0' + wholeSeconds % 10);
        into[n++] = '.';
        into[n++] = (char)('0' + hundredths / 10);
        into[n++] = (char)('0' + hundredths % 10);
        return n;
    }
}
