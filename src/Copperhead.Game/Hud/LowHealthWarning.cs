using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Hud;

/// <summary>
/// Below 30 % of the player's health a dark red vignette closes in round the screen and pulses with a
/// heartbeat (a looping sound); both stop once the health is back above it. At no health the failure
/// dialog has the screen, so the warning stops there too.
/// </summary>
public class LowHealthWarning : Behaviour
{
    public Health? _health;
    public AudioSource? heartbeat;
    public float threshold = 0.3f;
    public Color color = new(0.45f, 0f, 0f, 0.8f);

    private Texture2D? _vignette;
    private bool _on;

    /// <summary>The vignette drawn (tests find it in the draw list by it).</summary>
    public Texture2D? Picture => _vignette;

    /// <summary>Whether the warning is on.</summary>
    public bool Warning => _on;

    protected override void Awake() => _vignette = HudPictures.Vignette(128, 72);

    // Every frame rather than on the health's notices: heals change the health without one.
    protected override void Update()
    {
        bool low = IsLow();
        if (low == _on)
        {
            return;
        }
        _on = low;
        if (heartbeat == null)
        {
            return;
        }
        if (low)
        {
            heartbeat.Play();
        }
        else
        {
            heartbeat.Stop();
        }
    }

    protected override void OnDisable()
    {
        _on = false;
        if (heartbeat != null)
        {
            heartbeat.Stop();
        }
    }

    private bool IsLow()
    {
        if (_health == null || _health.getTotalHealth() <= 0f)
        {
            return false;
        }
        float health = _health.getHealth();
        // As a share, as the health bar shows it: 30 of 100 is 30 %, not below it.
        return health > 0f && health / _health.getTotalHealth() < threshold;
    }

    protected override void OnGUI()
    {
        if (!_on || _vignette is null)
        {
            return;
        }
        Gui.Depth = 20f;
        Gui.Color = new Color(color.R, color.G, color.B, color.A * Pulse());
        Gui.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), _vignette);
    }

    // Strongest on the beat, easing off until the next one.
    private float Pulse()
    {
        if (heartbeat?.Clip is not { Length: > 0f } clip || !heartbeat.IsPlaying)
        {
            return 1f;
        }
        float phase = heartbeat.Time / clip.Length;
        return 0.6f + 0.4f * MathF.Exp(-5f * phase);
    }
}
