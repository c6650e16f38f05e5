using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Hud;

/// <summary>
/// Four ticks round the crosshair for a moment when a shot (a bullet, a pellet, a blast, the knife) hurts an
/// enemy, with a tick of sound; the hit that kills shows larger and red for longer, with a sound of its own.
/// The moment runs in real time (slow motion does not draw it out) and holds while the game is paused.
/// </summary>
public class HitMarker : Behaviour
{
    public AudioClip? hitSound;
    public AudioClip? killSound;
    public float showTime = 0.25f;
    public float killShowTime = 0.5f;
    public float size = 22f;
    public float killSize = 34f;
    public Color hitColor = new(1f, 1f, 1f, 0.95f);
    public Color killColor = new(1f, 0.18f, 0.1f, 1f);

    // The last moment of a marker fades out over this share of a second.
    private const float FadeSeconds = 0.1f;

    private Texture2D? _picture;
    private AudioSource? _source;
    private Action<bool>? _onHit;
    private float _left;
    private bool _kill;

    /// <summary>The ticks drawn (tests find the marker's entries in the draw list by it).</summary>
    public Texture2D? Picture => _picture;

    /// <summary>Whether a marker shows now.</summary>
    public bool Shown => _left > 0f;

    /// <summary>Whether the marker shown is the killing hit's.</summary>
    public bool ShowsKill => Shown && _kill;

    protected override void Awake()
    {
        _picture = HudPictures.Ticks(32, 3);
        _source = GetComponent<AudioSource>();
    }

    protected override void OnEnable() => CombatReports.EnemyHit += _onHit ??= Hit;

    protected override void OnDisable()
    {
        CombatReports.EnemyHit -= _onHit;
        _left = 0f;
    }

    private void Hit(bool killed)
    {
        // A plain hit right after a kill leaves the kill's marker up: the kill is the news.
        if (!killed && ShowsKill)
        {
            return;
        }
        _kill = killed;
        _left = killed ? killShowTime : showTime;
        var sound = killed ? killSound : hitSound;
        if (_source != null && sound is not null)
        {
            _source.PlayOneShot(sound);
        }
    }

    protected override void Update()
    {
        if (_left <= 0f || Time.TimeScale < 0.01f)
        {
            return;
        }
        _left -= Time.UnscaledDeltaTime;
    }

    protected override void OnGUI()
    {
        if (_left <= 0f || _picture is null)
        {
            return;
        }
        var color = _kill ? killColor : hitColor;
        Gui.Color = new Color(color.R, color.G, color.B, color.A * MathF.Min(1f, _left / FadeSeconds));
        float s = _kill ? killSize : size;
        Gui.DrawTexture(new Rect((Screen.Width - s) * 0.5f, (Screen.Height - s) * 0.5f, s, s), _picture);
    }
}
