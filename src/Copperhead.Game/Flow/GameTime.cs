using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using Copperhead.Game.Hud;

namespace Copperhead.Game.Flow;

/// <summary>
/// The level's countdown: runs down with game time while enabled, shows what is left as text
/// ("1:35:25" for 95.25 s) and as a bar, and ends the game with a failure when the time is up.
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
        // The last frame may overshoot zero; a countdown that has run out reads 0:0.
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

    /// <summary>
    /// The hundredths as the text shows them: the digits after the point of the value written with at most
    /// two decimals (95.25 gives 25, 95.2 gives 2, 95.05 gives 5, a whole number gives 0).
    /// </summary>
    public static int FractionalPart(double n)
    {
        Span<char> text = stackalloc char[64];
        if (!n.TryFormat(text, out int written, "#.##", CultureInfo.InvariantCulture))
        {
            return 0;
        }
        int dot = text[..written].IndexOf('.');
        if (dot < 0 || dot == written - 1)
        {
            return 0;
        }
        return int.TryParse(text[(dot + 1)..written], NumberStyles.None, CultureInfo.InvariantCulture, out int f) ? f : 0;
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

    // Every reading the clock can show between the level's time and zero: minutes (when over one), whole
    // seconds and hundredths. What lies beyond (time added later, hours) is made when first shown.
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
                    texts.Get(buffer[..WriteParts(buffer, -1, m > 0 ? m : -1, s, f)]);
                }
            }
        }
    }

    private static int Write(Span<char> into, float remaining)
    {
        float mins = remaining / 60f;
        float secs = remaining % 60f;
        float hrs = mins / 60f;
        int wholeMinutes = (int)mins;
        int shownHours = hrs > 1f ? (int)hrs : -1;
        int shownMinutes = mins > 1f ? (hrs > 1f ? wholeMinutes % 60 : wholeMinutes) : -1;
        return WriteParts(into, shownHours, shownMinutes, (int)secs, FractionalPart(remaining));
    }

    // "h:m:s:f", with the hours and the minutes left out where they are negative.
    private static int WriteParts(Span<char> into, int shownHours, int shownMinutes, int wholeSeconds, int hundredths)
    {
        int n = 0;
        if (shownHours >= 0)
        {
            n += WriteInt(into[n..], shownHours);
            into[n++] = ':';
        }
        if (shownMinutes >= 0)
        {
            n += WriteInt(into[n..], shownMinutes);
            into[n++] = ':';
        }
        n += WriteInt(into[n..], wholeSeconds);
        into[n++] = ':';
        n += WriteInt(into[n..], hundredths);
        return n;
    }

    private static int WriteInt(Span<char> into, int value)
    {
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }
}
