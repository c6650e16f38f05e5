using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Hud;

/// <summary>
/// A red glow on the screen's edge toward whatever hurt the player (a snake's bite, a hard knock): at the top
/// for a hurt from ahead, at the bottom for one from behind, at the sides for the sides. It follows the view
/// as the player turns and fades out; a few hurts at once each show their own.
/// </summary>
public class DamageIndicator : Behaviour
{
    public Transform? view;
    public float showTime = 1.2f;
    public float size = 300f;
    public Color color = new(0.9f, 0.04f, 0.02f, 0.85f);

    private const int Slots = 4;

    private readonly Vector3[] _from = new Vector3[Slots];
    private readonly float[] _left = new float[Slots];
    private int _next;
    private Texture2D? _glow;
    private Action<Vector3>? _onHurt;

    /// <summary>The glow drawn (tests find the indicator's entries in the draw list by it).</summary>
    public Texture2D? Picture => _glow;

    protected override void Awake() => _glow = HudPictures.Glow(64);

    protected override void OnEnable() => CombatReports.PlayerHurt += _onHurt ??= Hurt;

    protected override void OnDisable()
    {
        CombatReports.PlayerHurt -= _onHurt;
        Array.Clear(_left);
    }

    private void Hurt(Vector3 from)
    {
        _from[_next] = from;
        _left[_next] = showTime;
        _next = (_next + 1) % Slots;
    }

    protected override void Update()
    {
        if (Time.TimeScale < 0.01f)
        {
            return;
        }
        for (int i = 0; i < Slots; i++)
        {
            _left[i] -= Time.UnscaledDeltaTime;
        }
    }

    protected override void OnGUI()
    {
        var eyes = view ?? Camera.Main?.Transform;
        if (_glow is null || eyes is null)
        {
            return;
        }
        // Behind the menus and dialogs, which draw at depth 0, and in front of the snake warning's glow.
        Gui.Depth = 9f;
        for (int i = 0; i < Slots; i++)
        {
            if (_left[i] <= 0f)
            {
                continue;
            }
            var at = ScreenEdge.Point(ScreenEdge.Bearing(eyes, _from[i]), Screen.Width, Screen.Height);
            Gui.Color = new Color(color.R, color.G, color.B, color.A * MathF.Min(1f, _left[i] / (showTime * 0.5f)));
            Gui.DrawTexture(new Rect(at.X - size * 0.5f, at.Y - size * 0.5f, size, size), _glow);
        }
    }
}
