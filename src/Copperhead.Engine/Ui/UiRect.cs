using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Ui;

/// <summary>
/// Places a UI element relative to its parent's rectangle (the screen for a canvas), so it follows the
/// window's size. Anchors are fractions of the parent (0, 0 top left; 1, 1 bottom right); the offsets are
/// pixels added to the anchored corners. Anchors (0, 0)-(1, 1) with zero offsets fill the parent; equal
/// anchors keep a fixed size (OffsetMax − OffsetMin) pinned to that point.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Anchor of the top-left corner, as a fraction of the parent.</summary>
    public Vector2 AnchorMin = Vector2.Zero;

    /// <summary>Anchor of the bottom-right corner, as a fraction of the parent.</summary>
    public Vector2 AnchorMax = Vector2.One;

    /// <summary>Pixels from the top-left anchor to the top-left corner.</summary>
    public Vector2 OffsetMin = Vector2.Zero;

    /// <summary>Pixels from the bottom-right anchor to the bottom-right corner.</summary>
    public Vector2 OffsetMax = Vector2.Zero;

    /// <summary>Sets a fixed-size rectangle pinned to one anchor point: <paramref name="position"/> is the top-left corner's offset from it.</summary>
    public void SetFixed(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = position;
        OffsetMax = position + size;
    }

    /// <summary>The rectangle in screen pixels for the current window size.</summary>
    public Rect ScreenRect => Resolve(ParentRect());

    /// <summary>The rectangle inside a given parent rectangle.</summary>
    public Rect Resolve(Rect parent)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private Rect ParentRect()
    {
        if (SceneObject.GetComponent<Canvas>() is null && Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } parent)
        {
            return parent.ScreenRect;
        }
        var screen = Engine?.Screen;
        return screen is null ? default : new Rect(0, 0, screen.Width, screen.Height);
    }
}
