using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Hud;

/// <summary>
/// An amber glow pulsing on the screen's edge toward each living snake within a few metres of the player
/// that the player does not face, so that one crawling up from behind or the side is seen coming. A snake
/// ahead, in view, needs none.
/// </summary>
public class SnakeWarning : Behaviour
{
    public Transform? view;
    public float warnDistance = 6f;
    public float facingAngle = 45f;
    public float size = 200f;
    public Color color = new(1f, 0.7f, 0.1f, 0.75f);

    private const int MostShown = 8;

    private readonly List<Collider> _near = new();
    private readonly Vector3[] _at = new Vector3[MostShown];
    private Transform? _player;
    private Texture2D? _glow;
    private int _count;
    private float _pulse;

    /// <summary>The glow drawn (tests find the warning's entries in the draw list by it).</summary>
    public Texture2D? Picture => _glow;

    /// <summary>How many snakes are warned of now.</summary>
    public int Count => _count;

    protected override void Awake() => _glow = HudPictures.Glow(64);

    protected override void Start() => _player = SceneObject.FindWithTag("Player")?.Transform;

    // After the snakes moved in their own frame step.
    protected override void LateUpdate()
    {
        _count = 0;
        _pulse += Time.UnscaledDeltaTime;
        var eyes = view ?? Camera.Main?.Transform;
        if (_player == null || eyes is null)
        {
            return;
        }
        var feet = _player.Position;
        Physics.OverlapSphere(feet, warnDistance, _near);
        for (int i = 0; i < _near.Count && _count < MostShown; i++)
        {
            // A snake's hit box sits on its root with the enemy; it goes at death, and so does the mover.
            var enemy = _near[i].GetComponent<QuarnEnemy>();
            if (enemy == null || enemy._NavMeshShark == null || !enemy._NavMeshShark.Enabled)
            {
                continue;
            }
            var at = enemy.Transform.Position;
            if (Vector3.Distance(at, feet) > warnDistance || MathF.Abs(ScreenEdge.Bearing(eyes, at)) <= facingAngle)
            {
                continue;
            }
            _at[_count++] = at;
        }
        _near.Clear();
    }

    protected override void OnGUI()
    {
        var eyes = view ?? Camera.Main?.Transform;
        if (_count == 0 || _glow is null || eyes is null)
        {
            return;
        }
        Gui.Depth = 10f;
        float pulse = 0.65f + 0.35f * MathF.Sin(_pulse * 9f);
        Gui.Color = new Color(color.R, color.G, color.B, color.A * pulse);
        for (int i = 0; i < _count; i++)
        {
            var p = ScreenEdge.Point(ScreenEdge.Bearing(eyes, _at[i]), Screen.Width, Screen.Height);
            Gui.DrawTexture(new Rect(p.X - size * 0.5f, p.Y - size * 0.5f, size, size), _glow);
        }
    }
}
