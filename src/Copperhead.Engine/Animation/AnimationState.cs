using Copperhead.Engine.Core;

namespace Copperhead.Engine.Animation;

/// <summary>
/// One named clip on an <see cref="Animation"/> component: whether it plays, where it is, how fast it
/// goes and how much it weighs in the blend.
/// </summary>
public sealed class AnimationState
{
    internal readonly Animation Owner;
    internal Transform?[]? Targets;
    internal float TargetWeight;
    internal float FadeRate;
    internal bool StopWhenFaded;
    internal bool Ended;
    internal bool IsQueuedCopy;
    internal bool Waiting;
    internal float QueuedFade;
    private float _time;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    /// <summary>The name the component knows the clip by.</summary>
    public string Name { get; }

    /// <summary>The clip played.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Playback speed: 1 normal, 2 twice as fast, negative backward.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip; setting it jumps there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            Ended = false;
        }
    }

    /// <summary>Time as a fraction of the length (0 at the start, 1 at the end).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? _time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>How much the clip counts in the blend, 0..1.</summary>
    public float Weight { get; set; }

    /// <summary>The state's own wrap mode; default takes the clip's, then the component's.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>True while the state plays; enabling it starts it without stopping others.</summary>
    public bool Enabled { get; set; }

    /// <summary>The layer: playing a clip stops the others of its layer; higher layers blend over lower ones.</summary>
    public int Layer { get; set; }

    /// <summary>The wrap mode in effect after the defaults are resolved.</summary>
    public WrapMode EffectiveWrapMode
    {
        get
        {
            if (WrapMode != WrapMode.Default)
            {
                return WrapMode;
            }
            if (Clip.WrapMode != WrapMode.Default)
            {
                return Clip.WrapMode;
            }
            return Owner.WrapMode != WrapMode.Default ? Owner.WrapMode : WrapMode.Once;
        }
    }

    internal bool Loops => EffectiveWrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The time at which the clip is sampled, after wrapping.</summary>
    internal float SampleTime
    {
        get
        {
            float len = Length;
            if (len <= 0f)
            {
                return 0f;
            }
            switch (EffectiveWrapMode)
            {
                case WrapMode.Loop:
                    float t = _time % len;
                    return t < 0f ? t + len : t;
                case WrapMode.PingPong:
                    float p = _time % (2f * len);
                    p = p < 0f ? p + 2f * len : p;
                    return p <= len ? p : 2f * len - p;
                default:
                    return System.Math.Clamp(_time, 0f, len);
            }
        }
    }

    internal void Advance(float dt)
    {
        _time += dt * Speed;
        if (EffectiveWrapMode is WrapMode.Once or WrapMode.ClampForever)
        {
            float len = Length;
            Ended = Speed >= 0f ? _time >= len : _time <= 0f;
        }
    }

    internal void StopNow()
    {
        Enabled = false;
        Weight = 0f;
        TargetWeight = 0f;
        FadeRate = 0f;
        StopWhenFaded = false;
        Ended = false;
        Waiting = false;
        _time = 0f;
    }

    public override string ToString() => $"{Name} t={_time:0.###} w={Weight:0.###}{(Enabled ? " playing" : "")}";
}
