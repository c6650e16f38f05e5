using Copperhead.Engine.Core;

namespace Copperhead.Engine.Animation;

/// <summary>
/// Plays named clips on an object and its children: play (stopping the others of the clip's layer),
/// stop, rewind, per-clip speed, time, weight and wrap mode, cross-fades and queued cross-fades. The
/// clips drive the local poses once a frame, after the frame hooks. A clip name the component does not
/// have is logged as an error and ignored.
/// </summary>
public sealed partial class Animation : Behaviour
{
    /// <summary>The fade time used when none is given.</summary>
    public const float DefaultFade = 0.3f;

    [Stored] private AnimationClip? _clip;
    [Stored] private List<AnimationClip> _clips = new();
    [Stored] private List<string> _clipNames = new();
    [Stored] private bool _playAutomatically = true;
    [Stored] private WrapMode _wrapMode = WrapMode.Default;

    private List<AnimationState>? _states;
    private readonly List<AnimationState> _queued = new();
    private readonly List<AnimationTarget> _targets = new();
    private AnimationSystem? _system;

    /// <summary>The clip played when the component is enabled with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && IndexOfClip(value) < 0)
            {
                AddClip(value, value.Name);
            }
        }
    }

    /// <summary>Whether the default clip starts when the component is enabled.</summary>
    public bool PlayAutomatically
    {
        get => _playAutomatically;
        set => _playAutomatically = value;
    }

    /// <summary>The wrap mode of clips whose state and clip leave it at default.</summary>
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set => _wrapMode = value;
    }

    /// <summary>The clips, each known by its own name; assigning replaces them all.</summary>
    public IReadOnlyList<AnimationClip> Clips
    {
        get => _clips;
        set
        {
            StopAllStates();
            _clips = new List<AnimationClip>();
            _clipNames = new List<string>();
            _states = null;
            foreach (var c in value ?? [])
            {
                if (c is not null)
                {
                    _clips.Add(c);
                    _clipNames.Add(c.Name);
                }
            }
        }
    }

    /// <summary>How many clips the component has.</summary>
    public int ClipCount => _clips.Count;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            var states = States;
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].Enabled)
                {
                    return true;
                }
            }
            for (int i = 0; i < _queued.Count; i++)
            {
                if (_queued[i].Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The queued copies still waiting or playing, in the order they were queued.</summary>
    public IReadOnlyList<AnimationState> QueuedStates => _queued;

    /// <summary>The state of the named clip, or null when there is none.</summary>
    public AnimationState? this[string name] => FindState(name);

    /// <summary>The named states in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            if (_states is null)
            {
                _states = new List<AnimationState>(_clips.Count);
                for (int i = 0; i < _clips.Count; i++)
                {
                    if (_clips[i] is not null)
                    {
                        _states.Add(new AnimationState(this, _clipNames[i], _clips[i]));
                    }
                }
            }
            return _states;
        }
    }

    /// <summary>Adds a clip under a name (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        _clips.Add(clip);
        _clipNames.Add(name);
        if (_states is not null)
        {
            _states.Add(new AnimationState(this, name, clip));
        }
    }

    /// <summary>Removes the named clip (stopping it).</summary>
    public void RemoveClip(string name)
    {
        int i = _clipNames.IndexOf(name);
        if (i < 0)
        {
            return;
        }
        Stop(name);
        _clips.RemoveAt(i);
        _clipNames.RemoveAt(i);
        _states?.RemoveAll(s => s.Name == name);
    }

    /// <summary>Plays the default clip. False when there is none.</summary>
    public bool Play()
    {
        if (_clip is null)
        {
            Log.WriteTo(Engine?.Log, LogLevel.Error, $"Animation: '{Name}' has no default clip to play");
            return false;
        }
        int i = IndexOfClip(_clip);
        return Play(i >= 0 ? _clipNames[i] : _clip.Name);
    }

    /// <summary>
    /// Plays the named clip at full weight at once and stops the others of its layer. A clip already
    /// playing goes on from where it is. False (and an error in the log) for an unknown name.
    /// </summary>
    public bool Play(string name)
    {
        var s = RequireState(name, "Play");
        if (s is null)
        {
            return false;
        }
        StopLayerExcept(s.Layer, s);
        s.Enabled = true;
        s.Weight = 1f;
        s.TargetWeight = 1f;
        s.FadeRate = 0f;
        s.StopWhenFaded = false;
        return true;
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="fadeLength"/> seconds and the others of its layer out
    /// (they stop when faded). A clip already playing goes on from where it is.
    /// </summary>
    public void CrossFade(string name, float fadeLength = DefaultFade)
    {
        var s = RequireState(name, "CrossFade");
        if (s is null)
        {
            return;
        }
        if (fadeLength <= 0f)
        {
            Play(name);
            return;
        }
        FadeIn(s, fadeLength);
    }

    /// <summary>
    /// Queues a copy of the named clip that starts, fading in over <paramref name="fadeLength"/>, once the
    /// clips of its layer playing before it have completed (looping clips never complete, so they are
    /// faded out instead of waited for). Returns the copy's state (set its speed there), or null for an
    /// unknown name.
    /// </summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = DefaultFade)
    {
        var s = RequireState(name, "CrossFadeQueued");
        if (s is null)
        {
            return null;
        }
        var copy = new AnimationState(this, s.Name, s.Clip)
        {
            WrapMode = s.WrapMode,
            Layer = s.Layer,
            Speed = s.Speed,
        };
        copy.IsQueuedCopy = true;
        copy.Waiting = true;
        copy.QueuedFade = System.Math.Max(0f, fadeLength);
        _queued.Add(copy);
        return copy;
    }

    /// <summary>Queues the named clip without a fade; see <see cref="CrossFadeQueued"/>.</summary>
    public AnimationState? PlayQueued(string name) => CrossFadeQueued(name, 0f);

    /// <summary>Stops every clip, rewinds them and forgets the queue.</summary>
    public void Stop() => StopAllStates();

    /// <summary>Stops and rewinds the named clip, with its queued copies.</summary>
    public void Stop(string name)
    {
        var s = FindState(name);
        if (s is null)
        {
            if (_clipNames.IndexOf(name) < 0)
            {
                Log.WriteTo(Engine?.Log, LogLevel.Error, $"Animation.Stop: '{Name}' has no clip named '{name}'");
            }
            return;
        }
        s.StopNow();
        _queued.RemoveAll(q => q.Name == name);
    }

    /// <summary>Sets the named clip's time back to 0 (it keeps playing if it plays).</summary>
    public void Rewind(string name)
    {
        var s = RequireState(name, "Rewind");
        if (s is not null)
        {
            s.Time = 0f;
        }
    }

    /// <summary>Sets every clip's time back to 0.</summary>
    public void Rewind()
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            states[i].Time = 0f;
        }
    }

    /// <summary>True while the named clip (or a queued copy of it) plays.</summary>
    public bool IsPlaying(string name)
    {
        var s = FindState(name);
        if (s is { Enabled: true })
        {
            return true;
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            if (_queued[i].Enabled && _queued[i].Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Applies the current times and weights to the poses now, without advancing time.</summary>
    public void Sample() => ApplyPoses();

    protected override void OnEnable()
    {
        if (Engine is { } loop)
        {
            _system = loop.Animation;
            _system.Add(this);
        }
        BindAhead();
        if (_playAutomatically && _clip is not null && !IsPlayingAny)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }

    private int IndexOfClip(AnimationClip clip)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            if (ReferenceEquals(_clips[i], clip))
            {
                return i;
            }
        }
        return -1;
    }

    private AnimationState? FindState(string name)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }
        return null;
    }

    private AnimationState? RequireState(string name, string operation)
    {
        var s = name is null ? null : FindState(name);
        if (s is null)
        {
            Log.WriteTo(Engine?.Log, LogLevel.Error, $"Animation.{operation}: '{Name}' has no clip named '{name}'");
        }
        return s;
    }

    private void FadeIn(AnimationState s, float fadeLength)
    {
        float rate = 1f / fadeLength;
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Weight = 0f;
        }
        s.TargetWeight = 1f;
        s.FadeRate = rate;
        s.StopWhenFaded = false;
        FadeOutLayerExcept(s.Layer, s, rate);
    }

    private void FadeOutLayerExcept(int layer, AnimationState keep, float rate)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            FadeOut(states[i], layer, keep, rate);
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            FadeOut(_queued[i], layer, keep, rate);
        }
    }

    private static void FadeOut(AnimationState s, int layer, AnimationState keep, float rate)
    {
        if (s != keep && s.Layer == layer && s.Enabled)
        {
            s.TargetWeight = 0f;
            s.FadeRate = rate;
            s.StopWhenFaded = true;
        }
    }

    private void StopLayerExcept(int layer, AnimationState keep)
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i] != keep && states[i].Layer == layer)
            {
                states[i].StopNow();
            }
        }
        for (int i = _queued.Count - 1; i >= 0; i--)
        {
            if (_queued[i] != keep && _queued[i].Layer == layer && _queued[i].Enabled)
            {
                _queued.RemoveAt(i);
            }
        }
    }

    private void StopAllStates()
    {
        if (_states is not null)
        {
            for (int i = 0; i < _states.Count; i++)
            {
                _states[i].StopNow();
            }
        }
        _queued.Clear();
    }
}
