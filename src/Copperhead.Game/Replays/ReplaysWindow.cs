using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Replays;

/// <summary>
/// The list of recorded runs, newest first: level, mode, date, result, time and score, the personal bests
/// and the bot's runs marked; a click asks the app to replay that run in the window. The in-game menu and
/// the title menu both show it. The folder is read when
/// the list opens, not every frame. A file that cannot be read is listed with the reason.
/// </summary>
public sealed class ReplaysWindow
{
    /// <summary>The window's number among the menus' windows.</summary>
    public const int WindowId = 7;

    private const float Width = 520f;
    private const float Height = 300f;

    private readonly Action<int> _draw;
    private readonly List<(string Text, string? Path)> _rows = new();
    private Vector2 _scroll;

    public ReplaysWindow()
    {
        _draw = DrawList;
    }

    /// <summary>Whether the list is shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Shows the list (read afresh from the demo folder) or hides it.</summary>
    public void Toggle()
    {
        IsOpen = !IsOpen;
        if (IsOpen)
        {
            Refresh();
        }
    }

    /// <summary>Hides the list.</summary>
    public void Close() => IsOpen = false;

    /// <summary>Draws the list centred on (<paramref name="centreX"/>, <paramref name="centreY"/>) while it is open.</summary>
    public void Draw(int centreX, int centreY)
    {
        if (IsOpen)
        {
            Gui.Window(WindowId, new Rect(centreX - Width / 2f, centreY - Height / 2f, Width, Height), _draw, "Replays");
        }
    }

    /// <summary>The rows as shown, for tests and the log.</summary>
    public IReadOnlyList<string> Rows => _rows.Select(r => r.Text).ToList();

    private void Refresh()
    {
        _rows.Clear();
        var recording = RunRecording.Current;
        if (recording.Library is not { } library)
        {
            _rows.Add(("Runs are not being kept in this game", null));
            return;
        }
        foreach (var entry in library.List())
        {
            _rows.Add((entry.Header is { } h ? Describe(h) : $"{System.IO.Path.GetFileName(entry.Path)}: {entry.Problem}", entry.Header is null ? null : entry.Path));
        }
        if (_rows.Count == 0)
        {
            _rows.Add(("No runs yet: every level run is recorded as it is played", null));
        }
    }

    /// <summary>A run as the list shows it: "RiverCamp 1, Day, 2027-01-02 12:42, Level complete, 0:31.10, score 6 (best)".</summary>
    public static string Describe(DemoHeader h)
    {
        var culture = CultureInfo.CurrentCulture;
        string when = h.RecordedAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", culture);
        var time = TimeSpan.FromSeconds(h.Seconds);
        string played = string.Create(culture, $"{(int)time.TotalMinutes}:{time.Seconds:00}.{time.Milliseconds / 10:00}");
        string marks = (h.PersonalBest ? " (best)" : "") + (h.Bot ? " (bot)" : "");
        return $"{h.Scene} {h.Level}, {h.Mode}, {when}, {h.Result}, {played}, score {ScoreManager.Format(h.Score)}{marks}";
    }

    private void DrawList(int windowId)
    {
        Gui.BringWindowToFront(windowId);
        if (RunRecording.Current.ReplayProblem is { } problem)
        {
            GuiLayout.Label(problem);
        }
        _scroll = GuiLayout.BeginScrollView(_scroll, Width - 20f, Height - 80f);
        for (int i = 0; i < _rows.Count; i++)
        {
            var (text, path) = _rows[i];
            if (path is null)
            {
                GuiLayout.Label(text);
            }
            else if (GuiLayout.Button(text))
            {
                RunRecording.Current.RequestReplay(path);
            }
        }
        GuiLayout.EndScrollView();
        GuiLayout.BeginHorizontal();
        // The best run's ghost walks beside the player from the next run on, unless turned off here.
        bool ghost = SettingsStore.Current.GetInt(RunRecording.GhostKey, 1) != 0;
        if (GuiLayout.Button(ghost ? "Ghost of the best run: on" : "Ghost of the best run: off", 220, 24))
        {
            SettingsStore.Current.SetInt(RunRecording.GhostKey, ghost ? 0 : 1);
        }
        if (GuiLayout.Button("Close", 100, 24))
        {
            IsOpen = false;
        }
        GuiLayout.EndHorizontal();
    }
}
