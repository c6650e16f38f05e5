using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Hud;

/// <summary>
/// A marker for the current objective with its distance: over it while it is in view ("▼ 42 m"), else at
/// the screen's edge on its side, with an arrow pointing there ("◀ 42 m", "42 m ▶", "▲ 42 m"); an
/// objective behind the player shows at the bottom edge ("▼ 42 m"), one more beside than behind at the
/// side. Hidden while the game stands still (an end dialog, a pause).
/// </summary>
public class ObjectiveMarker : Behaviour
{
    public ObjectiveHud? _ObjectiveHud;
    public UiRect? marker;
    public UiText? markerText;
    public UiImage? markerBack;
    public float edgeMargin = 30f;

    /// <summary>The band at the top kept clear for the countdown and the objective's line, in pixels.</summary>
    public float topMargin;

    /// <summary>The band at the bottom kept clear for the health and the ammunition, in pixels.</summary>
    public float bottomMargin;
    public Vector2 size = new(96f, 26f);

    // Behind the player, an objective counts as beside him when it lies this far to a side for every metre back.
    private const float BesideShare = 0.5f;

    private readonly ShownTexts texts = new(2048);
    private MarkerSide shownSide = MarkerSide.None;
    private float bandTop;
    private float bandBottom;
    private int shownMetres = -1;

    /// <summary>Where the marker stands now.</summary>
    public MarkerSide Side { get; private set; }

    /// <summary>The screen point the marker stands at (its centre), in pixels from the top left.</summary>
    public Vector2 Point { get; private set; }

    protected override void LateUpdate()
    {
        var objective = _ObjectiveHud != null ? _ObjectiveHud.CurrentObjective : null;
        var camera = Camera.Drawing ?? Camera.Main;
        if (objective == null || camera == null || Time.TimeScale < 0.01f || Screen.Width <= 0 || Screen.Height <= 0)
        {
            Hide();
            return;
        }
        var target = TargetOf(objective);
        var to = target - camera.Transform.Position;
        Place(camera, target, camera.Transform.InverseTransformDirection(to));
        Show((int)to.Length());
    }

    private static Vector3 TargetOf(SceneObject objective)
    {
        var notice = objective.GetComponent<ObjectiveNotice>();
        if (notice != null && notice.markerTarget != null)
        {
            return notice.markerTarget.Position;
        }
        // A trigger volume's middle, where the player has to be.
        var box = objective.GetComponent<BoxCollider>();
        return box != null ? objective.Transform.TransformPoint(box.Center) : objective.Transform.Position;
    }

    private void Place(Camera camera, Vector3 target, Vector3 local)
    {
        // The marker moves within the screen less its margins; the bands at the top and the bottom stay clear
        // for the HUD there.
        float w = Screen.Width;
        float h = Screen.Height;
        float top = System.Math.Clamp(System.Math.Max(topMargin, edgeMargin), 0f, h * 0.5f);
        float bottom = h - System.Math.Clamp(System.Math.Max(bottomMargin, edgeMargin), 0f, h * 0.5f);
        bandTop = System.Math.Clamp(topMargin, 0f, h * 0.5f);
        bandBottom = h - System.Math.Clamp(bottomMargin, 0f, h * 0.5f);
        var centre = new Vector2(w * 0.5f, (top + bottom) * 0.5f);
        float halfW = System.Math.Max(w * 0.5f - edgeMargin, 1f);
        float halfH = System.Math.Max((bottom - top) * 0.5f, 1f);
        if (local.Z <= 0f)
        {
            PlaceBehind(local, centre, halfW, halfH);
            return;
        }
        var p = camera.WorldToScreenPoint(target);
        var d = new Vector2(p.X, p.Y) - centre;
        if (p.X >= edgeMargin && p.X <= w - edgeMargin && p.Y >= edgeMargin && p.Y <= h - edgeMargin)
        {
            Side = MarkerSide.InView;
            Point = new Vector2(p.X, System.Math.Clamp(p.Y - size.Y, top + size.Y * 0.5f, System.Math.Max(bottom - size.Y * 0.5f, top + size.Y * 0.5f)));
            return;
        }
        // Beyond the view ahead: where the line from the middle toward it meets the edge.
        float tx = MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.MaxValue;
        if (tx < ty)
        {
            Side = d.X < 0f ? MarkerSide.Left : MarkerSide.Right;
            Point = centre + d * tx;
        }
        else
        {
            Side = d.Y < 0f ? MarkerSide.Top : MarkerSide.Bottom;
            Point = centre + d * ty;
        }
    }

    // Behind, the view's projection turns round: the marker goes to the side the objective is on, or to the
    // bottom edge when it is more behind than beside.
    private void PlaceBehind(Vector3 local, Vector2 centre, float halfW, float halfH)
    {
        float back = System.Math.Max(-local.Z, 1e-4f);
        if (MathF.Abs(local.X) >= back * BesideShare)
        {
            Side = local.X < 0f ? MarkerSide.Left : MarkerSide.Right;
            Point = new Vector2(centre.X + (local.X < 0f ? -halfW : halfW), centre.Y);
            return;
        }
        Side = MarkerSide.Bottom;
        Point = new Vector2(centre.X + halfW * (local.X / (back * BesideShare)), centre.Y + halfH);
    }

    private void Show(int metres)
    {
        if (marker != null)
        {
            float x = System.Math.Clamp(Point.X - size.X * 0.5f, 0f, System.Math.Max(Screen.Width - size.X, 0f));
            float y = System.Math.Clamp(Point.Y - size.Y * 0.5f, bandTop, System.Math.Max(bandBottom - size.Y, bandTop));
            marker.SetFixed(Vector2.Zero, new Vector2(x, y), size);
        }
        if (markerText == null)
        {
            return;
        }
        markerText.Enabled = true;
        if (markerBack != null)
        {
            markerBack.Enabled = true;
        }
        if (Side == shownSide && metres == shownMetres)
        {
            return;
        }
        shownSide = Side;
        shownMetres = metres;
        markerText.Text = Text(Side, metres);
    }

    private string Text(MarkerSide side, int metres)
    {
        Span<char> buffer = stackalloc char[32];
        int n = 0;
        if (side != MarkerSide.Right)
        {
            buffer[n++] = Arrow(side);
            buffer[n++] = ' ';
        }
        System.Math.Max(metres, 0).TryFormat(buffer[n..], out int written, default, CultureInfo.CurrentCulture);
        n += written;
        buffer[n++] = ' ';
        buffer[n++] = 'm';
        if (side == MarkerSide.Right)
        {
            buffer[n++] = ' ';
            buffer[n++] = Arrow(side);
        }
        return texts.Get(buffer[..n]);
    }

    /// <summary>The arrow the marker shows on a side.</summary>
    public static char Arrow(MarkerSide side) => side switch
    {
        MarkerSide.Left => '\u25C0',
        MarkerSide.Right => '\u25B6',
        MarkerSide.Top => '\u25B2',
        _ => '\u25BC',
    };

    private void Hide()
    {
        Side = MarkerSide.None;
        if (markerText != null)
        {
            markerText.Enabled = false;
        }
        if (markerBack != null)
        {
            markerBack.Enabled = false;
        }
    }
}
