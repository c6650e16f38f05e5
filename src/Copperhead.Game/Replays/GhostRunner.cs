using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Replays;

/// <summary>
/// The ghost of the best run: walks that run's recorded path at the same game seconds from the run's start,
/// touching nothing (no collider, no body), and for three seconds after each objective shows how far ahead
/// ("-2.4 s") or behind ("+1.1 s") of the best run the player did it ("0.0 s" for a tie).
/// </summary>
public sealed class GhostRunner : Behaviour
{
    private const double SplitShownSeconds = 3.0;

    /// <summary>The path: game seconds and place, four floats a point.</summary>
    public IReadOnlyList<float> track = [];

    private int _point;
    private double _splitAt = double.NaN;
    private string _splitText = "";

    // Late in the frame, where the path was noted.
    protected override void LateUpdate()
    {
        int points = track.Count / 4;
        if (points == 0)
        {
            return;
        }
        float t = (float)RunRecording.Current.RunSeconds;
        while (_point + 1 < points && track[(_point + 1) * 4] <= t)
        {
            _point++;
        }
        var from = At(_point);
        if (_point + 1 >= points)
        {
            Transform.Position = from;
            return;
        }
        float t0 = track[_point * 4];
        float t1 = track[(_point + 1) * 4];
        float f = t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0f, 1f) : 1f;
        Transform.Position = Vector3.Lerp(from, At(_point + 1), f);
    }

    protected override void OnGUI()
    {
        var recording = RunRecording.Current;
        if (recording.LastSplitDelta is not { } delta || Time.GameTimeExact - recording.LastSplitAt > SplitShownSeconds)
        {
            return;
        }
        if (recording.LastSplitAt != _splitAt)
        {
            // Made once an objective, not each frame.
            _splitAt = recording.LastSplitAt;
            // A tie to the tenth reads as such, not as a lead of "-0.0 s".
            string sign = MathF.Abs(delta) < 0.05f ? "" : delta < 0f ? "-" : "+";
            _splitText = sign + MathF.Abs(delta).ToString("0.0", CultureInfo.CurrentCulture) + " s";
        }
        // Below the crosshair, clear of the objective banners at the top.
        Gui.Label(new Rect(Screen.Width / 2 - 60, Screen.Height / 2 + 40, 120, 30), _splitText);
    }

    private Vector3 At(int point) => new(track[point * 4 + 1], track[point * 4 + 2], track[point * 4 + 3]);
}
