using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Hud;

/// <summary>
/// Where on the screen's edge something around the player shows: its bearing from the view (0 ahead, 90 to
/// the right, −90 to the left, ±180 behind, up and down left aside) and the point of the screen's border in
/// that direction from the centre, ahead at the top and behind at the bottom.
/// </summary>
public static class ScreenEdge
{
    /// <summary>The bearing in degrees of <paramref name="target"/> from <paramref name="view"/>, seen from above.</summary>
    public static float Bearing(Transform view, Vector3 target)
    {
        var forward = view.Forward;
        var right = view.Right;
        var offset = target - view.Position;
        // Flat on the ground, so that looking down at the feet still tells left from right.
        float ahead = offset.X * forward.X + offset.Z * forward.Z;
        float side = offset.X * right.X + offset.Z * right.Z;
        var flatForward = new Vector2(forward.X, forward.Z);
        var flatRight = new Vector2(right.X, right.Z);
        if (flatForward.LengthSquared() < 1e-8f || flatRight.LengthSquared() < 1e-8f)
        {
            return 0f;
        }
        return MathF.Atan2(side / flatRight.Length(), ahead / flatForward.Length()) * (180f / MathF.PI);
    }

    /// <summary>The point of a <paramref name="width"/> x <paramref name="height"/> screen's border at <paramref name="bearing"/>.</summary>
    public static Vector2 Point(float bearing, float width, float height)
    {
        float a = bearing * (MathF.PI / 180f);
        float dx = MathF.Sin(a);
        float dy = -MathF.Cos(a);
        float hw = width * 0.5f;
        float hh = height * 0.5f;
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return new Vector2(hw + dx * t, hh + dy * t);
    }
}
