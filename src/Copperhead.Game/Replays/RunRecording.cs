using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Replays;

/// <summary>
/// Records every level run (an engine state): from the moment the level's scene comes alive to its end,
/// the input layer writes down what it read each frame, and the run's end (won, lost, left) makes a demo of
/// it, kept in the demo folder when the engine has one. A run that is itself a replay records nothing and
/// puts the random generator where the recorded run found it, so it plays as that run did.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The result of a won run.</summary>
    public const string Won = "Level complete";

    /// <summary>The result of a lost run.</summary>
    public const string Lost = "Level failed";

    /// <summary>The result of a run left before its end (back to the menu, a retry, quitting).</summary>
    public const string Left = "Left";

    /// <summary>The settings key of the ghost option: 0 hides the best run's ghost, anything else (or no value) shows it.</summary>
    public const string GhostKey = "copperhead.ghost";

    /// <summary>Game seconds between two points of a run's path.</summary>
    public const float TrackStep = 0.1f;

    private readonly DemoRecorder _recorder = new();
    // Room for ten minutes of path and many objectives before either grows.
    private readonly List<float> _track = new(4 * 10 * 600);
    private readonly List<float> _splits = new(32);
    private readonly Action<SceneObject> _onObjective;
    private double _nextPoint;
    private SceneObject? _player;
    private DemoHeader? _header;
    private InputLayer? _layer;
    private double _startedAt = double.NaN;

    /// <summary>Where finished runs are saved; null: they are only kept in <see cref="LastDemo"/>.</summary>
    public DemoLibrary? Library { get; set; }

    /// <summary>The demo being replayed, or null when runs are played by a person (or the bot).</summary>
    public Demo? Replaying { get; set; }

    /// <summary>Whether the bot plays the runs (their demos say so).</summary>
    public bool Bot { get; set; }

    /// <summary>True while a run is being recorded.</summary>
    public bool IsRecording => _header is not null;

    /// <summary>The demo the player chose to watch, until the app takes the request.</summary>
    public string? RequestedReplay { get; private set; }

    /// <summary>Why the last demo chosen could not be played, for the list to show; null when it played.</summary>
    public string? ReplayProblem { get; set; }

    /// <summary>Asks the app to replay a demo in the window.</summary>
    public void RequestReplay(string path)
    {
        ReplayProblem = null;
        RequestedReplay = path;
    }

    /// <summary>The demo asked for, once; null when none was.</summary>
    public string? TakeReplayRequest()
    {
        string? path = RequestedReplay;
        RequestedReplay = null;
        return path;
    }

    /// <summary>The last finished run.</summary>
    public Demo? LastDemo { get; private set; }

    /// <summary>How the last run ended, whether it was played or replayed; null before any ended.</summary>
    public RunResult? LastResult { get; private set; }

    /// <summary>The file the last finished run was saved to, or null.</summary>
    public string? LastPath { get; private set; }

    private readonly EngineLoop _engine;

    /// <summary>The recording of <paramref name="engine"/>'s runs (the game state makes it with the engine).</summary>
    public RunRecording(EngineLoop engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _onObjective = ObjectiveDone;
    }

    /// <summary>The best earlier run of this level and mode, whose ghost this run shows; null for none.</summary>
    public DemoHeader? Ghost { get; private set; }

    /// <summary>How far ahead (negative) or behind the best run the last objective was done, in seconds; null before one.</summary>
    public float? LastSplitDelta { get; private set; }

    /// <summary>The game time at which the last objective was done.</summary>
    public double LastSplitAt { get; private set; }

    /// <summary>Game seconds since the current run began (0 when none goes on).</summary>
    public double RunSeconds => double.IsNaN(_startedAt) ? 0.0 : _engine.Clock.GameTimeExact - _startedAt;

    /// <summary>The recording of the running engine (its game state's).</summary>
    public static RunRecording Current => GameState.Current.Recording;

    /// <summary>
    /// A level run begins (its scene came alive): the input layer starts afresh, and the recording starts with
    /// the random generator, the clock, the screen and the settings as they are (a replay puts the generator back).
    /// </summary>
    public void Begin()
    {
        var engine = _engine;
        if (!double.IsNaN(_startedAt))
        {
            End(Left, false, SettingsStore.Current.GetFloat(GameConstants.CurrentScoreKey));
        }
        _layer = engine.Input;
        _layer.ResetState();
        _startedAt = engine.Clock.GameTimeExact;
        if (Replaying is { } replay)
        {
            engine.Random.Restore(replay.Header.Random);
            return;
        }
        var store = SettingsStore.Current;
        _header = new DemoHeader
        {
            ContentHash = engine.Content.Hash,
            Scene = engine.Scenes.ActiveScene.Name,
            Level = store.GetInt(GameConstants.keyForLevel, 1),
            Mode = store.GetString(GameConstants.ModeKey, DayNight.Day),
            RecordedAt = DateTime.UtcNow,
            Random = engine.Random.Capture(),
            Clock = engine.Clock.Capture(),
            ScreenWidth = Math.Max(1, Screen.Width),
            ScreenHeight = Math.Max(1, Screen.Height),
            Settings = Snapshot(store),
            Bot = Bot,
        };
        _recorder.Clear();
        _layer.Recorder = _recorder;
        _track.Clear();
        _splits.Clear();
        _nextPoint = 0.0;
        _player = null;
        LastSplitDelta = null;
        Ghost = FindGhost(_header);
        LevelObject.Objective_Complete += _onObjective;
    }

    /// <summary>Notes the player's place every <see cref="TrackStep"/> game seconds of a recorded run (once a frame).</summary>
    public void Track()
    {
        if (_header is null)
        {
            return;
        }
        if (RunSeconds >= _nextPoint)
        {
            AddPoint();
        }
    }

    // The player's place now; the last point of a path is where the run ended.
    private void AddPoint()
    {
        double t = RunSeconds;
        if (_player is null || _player.IsDestroyed)
        {
            _player = SceneObject.FindWithTag("Player");
        }
        if (_player is null)
        {
            return;
        }
        var at = _player.Transform.Position;
        _track.Add((float)t);
        _track.Add(at.X);
        _track.Add(at.Y);
        _track.Add(at.Z);
        _nextPoint = t + TrackStep;
    }

    // Each objective's time, and how it compares with the best run's same objective.
    private void ObjectiveDone(SceneObject objective)
    {
        if (_header is null)
        {
            return;
        }
        float t = (float)RunSeconds;
        if (Ghost is { } best && _splits.Count < best.Splits.Count)
        {
            LastSplitDelta = t - best.Splits[_splits.Count];
            LastSplitAt = _engine.Clock.GameTimeExact;
        }
        _splits.Add(t);
    }

    // The fastest kept win of the run's level and mode, unless the player turned the ghost off.
    private DemoHeader? FindGhost(DemoHeader run)
    {
        if (Library is null || SettingsStore.Current.GetInt(GhostKey, 1) == 0)
        {
            return null;
        }
        return Library.Best(run.Scene, run.Level, run.Mode)?.Header is { Track.Count: >= 8 } best ? best : null;
    }

    /// <summary>Puts the ghost of the best run into the level, when this run has one to show.</summary>
    public void ShowGhost()
    {
        if (_header is null || Ghost is not { } best)
        {
            return;
        }
        var ghost = new SceneObject("Ghost");
        var look = ghost.AddComponent<Engine.Rendering.MeshRenderer>();
        look.Mesh = Engine.Core.Resources.Load<Engine.Rendering.Mesh>("mesh:capsule");
        look.Material = new Engine.Rendering.Material { Color = new Engine.Rendering.Color(0.55f, 0.8f, 1f, 0.35f), Transparent = true };
        look.CastShadows = false;
        ghost.AddComponent<GhostRunner>().track = best.Track;
    }

    /// <summary>
    /// The run ends: its result is kept and, unless it was a replay, its demo is made and, with a library,
    /// saved (a failure to save is logged, never thrown). Nothing happens when no run goes on.
    /// </summary>
    public void End(string result, bool won, float score)
    {
        if (double.IsNaN(_startedAt))
        {
            return;
        }
        float seconds = (float)(_engine.Clock.GameTimeExact - _startedAt);
        if (_header is not null)
        {
            AddPoint();
        }
        _startedAt = double.NaN;
        LastResult = new RunResult(result, won, seconds, score);
        if (_header is not { } header)
        {
            return;
        }
        _header = null;
        LevelObject.Objective_Complete -= _onObjective;
        if (_layer is not null && ReferenceEquals(_layer.Recorder, _recorder))
        {
            _layer.Recorder = null;
        }
        var finished = header with { Result = result, Won = won, Seconds = seconds, Score = score, Track = _track.ToArray(), Splits = _splits.ToArray() };
        var demo = new Demo(finished, _recorder.ToArray(), _recorder.FrameCount);
        LastDemo = demo;
        LastPath = null;
        if (Library is null)
        {
            return;
        }
        try
        {
            var saved = Library.Save(demo);
            LastPath = saved.Path;
            LastDemo = demo with { Header = saved.Header! };
            Log.Info($"Demos: the run was saved to {LastPath} ({demo.Frames.Length} bytes, {demo.FrameCount} frames)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Demos: the run could not be saved in {Library.Folder} ({ex.Message})");
        }
    }

    /// <summary>
    /// The store's every value as it stands now: what the run reads of it (the level, the mode, the player's
    /// bindings and look speed, ...) is then the same in its replay.
    /// </summary>
    private static DemoSetting[] Snapshot(SettingsStore store)
    {
        var kept = new List<DemoSetting>();
        foreach (var (key, value) in store.Entries())
        {
            switch (value)
            {
                case int i:
                    kept.Add(DemoSetting.Of(key, i));
                    break;
                case float f:
                    kept.Add(DemoSetting.Of(key, f));
                    break;
                case string text:
                    kept.Add(DemoSetting.Of(key, text));
                    break;
            }
        }
        return [.. kept];
    }
}
