/*
 * Hands out screen rectangles for GUI controls by keeping a stack of open groups, each with a
 * cursor that moves along its axis. BeginBehaviourLayout must run before a behaviour's controls,
 * because it puts the root group on the stack that everything else reads through Top. Opening a
 * group pushes it at the parent's cursor, NextRect moves the cursor item by item, and closing a
 * row or column moves the parent on by its size. Sizes that are known only at the end of a group,
 * such as leftover space and scroll content height, are stored by group key and used the next time
 * that group opens.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

// The automatic layout: rows and columns placed as they are opened, in one pass. Items follow each other
// along the group's axis, separated by the larger of the two neighbours' margins (none at the group's
// edges); in a column of known width they stretch across it unless given a width. Flexible space shares
// what was left over in the same group in the previous frame.
public sealed partial class GuiSystem
{
    /// <summary>
    /// Stands for an extent nobody has fixed. PushGroup takes anything from half of it upwards as
    /// unknown and shares out no flexible space there.
    /// </summary>
    private const float Unbounded = 1e6f;

    private readonly List<LayoutGroup> _layout = new();
    /// <summary>
    /// Closed groups waiting for reuse, so a group must not be held on to after the next PushGroup.
    /// </summary>
    private readonly List<LayoutGroup> _pool = new();
    /// <summary>
    /// By group key: X is the length used without flexible space, Y the number of flexible spaces.
    /// Reads come from this table while the current pass writes to _flexNow.
    /// </summary>
    private readonly Dictionary<int, Vector2> _flexLast = new();
    private readonly Dictionary<int, Vector2> _flexNow = new();
    private readonly Dictionary<int, float> _contentLast = new();
    /// <summary>
    /// Numbers groups in the order they open. The number goes into the key, so a group finds its
    /// stored sizes only if the same groups open before it each frame.
    /// </summary>
    private int _groupCounter;

    private void BeginBehaviourLayout(Behaviour behaviour)
    {
        // Groups the previous behaviour left open are dropped here, so they cannot shift this
        // one's layout.
        ReleaseAll();
        _groupCounter = 0;
        PushGroup(LayoutGroupKind.Root, horizontal: false, new Rect(0, 0, _engine.Screen.Width, _engine.Screen.Height), crossKnown: true);
    }

    private LayoutGroup Top => _layout[^1];

    internal LayoutGroup PushGroup(LayoutGroupKind kind, bool horizontal, Rect rect, bool crossKnown)
    {
        LayoutGroup g;
        if (_pool.Count > 0)
        {
            g = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            g = new LayoutGroup();
        }
        g.Reset(kind, horizontal, rect, crossKnown, Key(_behaviour, ++_groupCounter));
        if (_flexLast.TryGetValue(g.Key, out var last) && last.Y > 0f)
        {
            float size = horizontal ? rect.Width : rect.Height;
            if (size < Unbounded * 0.5f)
            {
                // A row 300 wide that used 200 with two flexible spaces gives each (300 - 200) / 2
                // = 50. Content larger than the group gives 0.
                g.FlexEach = MathF.Max(0f, size - last.X) / last.Y;
            }
        }
        _layout.Add(g);
        return g;
    }

    /// <summary>
    /// The kind asked for only serves the warning. The returned group is already in the pool, so
    /// the caller must read it before another group is pushed.
    /// </summary>
    internal LayoutGroup? PopGroup(LayoutGroupKind kind)
    {
        // A mismatched end (EndHorizontal after BeginVertical) closes the innermost group anyway but never the root.
        if (_layout.Count <= 1 || Top.Kind == LayoutGroupKind.Root)
        {
            _engine.Log.Warning($"GUI layout: an end without a matching begin ({kind})");
            return null;
        }
        var g = Top;
        _layout.RemoveAt(_layout.Count - 1);
        // The flexible part is taken out again, otherwise this frame's shares would count as
        // content and shrink the next frame's.
        _flexNow[g.Key] = new Vector2(g.Cursor - g.FlexEach * g.FlexCount, g.FlexCount);
        _pool.Add(g);
        return g;
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < _layout.Count; i++)
        {
            _pool.Add(_layout[i]);
        }
        _layout.Clear();
    }

    /// <summary>
    /// Places the next item of the current group: <paramref name="width"/> or <paramref name="height"/> at 0
    /// or less take the measured size (a column of known width stretches items that allow it).
    /// Returns the absolute rectangle.
    /// </summary>
    internal Rect NextRect(float width, float height, RectOffset margin, bool stretch, Vector2 natural)
    {
        var g = Top;
        float w = width > 0f ? width : natural.X;
        float h = height > 0f ? height : natural.Y;
        Rect r;
        if (g.Horizontal)
        {
            // With a right margin of 4 before and a left margin of 6 now, the gap is 6, not 10.
            float gap = g.Empty ? 0f : MathF.Max(g.LastMargin, margin.Left);
            r = new Rect(g.Rect.X + g.Cursor + gap, g.Rect.Y, w, h);
            g.Cursor += gap + w;
            g.LastMargin = margin.Right;
            g.CrossMax = MathF.Max(g.CrossMax, h);
        }
        else
        {
            if (width <= 0f && stretch && g.CrossKnown)
            {
                // Stretching fills the whole column width; side margins are not subtracted.
                w = g.Rect.Width;
            }
            float gap = g.Empty ? 0f : MathF.Max(g.LastMargin, margin.Top);
            r = new Rect(g.Rect.X, g.Rect.Y + g.Cursor + gap, w, h);
            g.Cursor += gap + h;
            g.LastMargin = margin.Bottom;
            g.CrossMax = MathF.Max(g.CrossMax, w);
        }
        g.Empty = false;
        return r;
    }

    internal void AddSpace(float pixels)
    {
        // Leaves Empty and LastMargin alone, so the margin gap of the next item still comes on top
        // of these pixels.
        Top.Cursor += pixels;
    }

    internal void AddFlexibleSpace()
    {
        var g = Top;
        g.FlexCount++;
        g.Cursor += g.FlexEach;
    }

    /// <summary>Opens a row or column inside the current group.</summary>
    internal void BeginGroup(bool horizontal, float width, float height)
    {
        var parent = Top;
        Rect r;
        bool crossKnown;
        if (parent.Horizontal)
        {
            // Groups have no margin of their own, so only the previous item's counts. The parent's
            // cursor stays put until EndGroup, which works out the same gap again.
            float gap = parent.Empty ? 0f : parent.LastMargin;
            float x = parent.Rect.X + parent.Cursor + gap;
            r = new Rect(x, parent.Rect.Y, width > 0f ? width : horizontal ? Unbounded : Unbounded, height > 0f ? height : parent.Rect.Height);
            // A column in a row without a given width has no known width, so its items keep their
            // measured widths instead of stretching.
            crossKnown = width > 0f || horizontal;
        }
        else
        {
            float gap = parent.Empty ? 0f : parent.LastMargin;
            float y = parent.Rect.Y + parent.Cursor + gap;
            r = new Rect(parent.Rect.X, y, width > 0f ? width : parent.Rect.Width, height > 0f ? height : Unbounded);
            crossKnown = width > 0f || parent.CrossKnown;
        }
        var g = PushGroup(horizontal ? LayoutGroupKind.Row : LayoutGroupKind.Column, horizontal, r, crossKnown);
        g.ScrollWidth = width;
        // For rows and columns this holds the requested size, not a scroll area; EndGroup reads it
        // back, with 0 or less meaning measured.
        g.ScrollRect = new Rect(0, 0, width, height);
    }

    /// <summary>Closes a row or column and reserves its size in the parent.</summary>
    internal void EndGroup(bool horizontal)
    {
        var g = PopGroup(horizontal ? LayoutGroupKind.Row : LayoutGroupKind.Column);
        if (g is null)
        {
            return;
        }
        float fixedW = g.ScrollRect.Width;
        float fixedH = g.ScrollRect.Height;
        float w = fixedW > 0f ? fixedW : g.Horizontal ? g.Cursor : g.CrossMax;
        float h = fixedH > 0f ? fixedH : g.Horizontal ? g.CrossMax : g.Cursor;
        var parent = Top;
        if (parent.Horizontal)
        {
            float gap = parent.Empty ? 0f : parent.LastMargin;
            parent.Cursor += gap + w;
            parent.CrossMax = MathF.Max(parent.CrossMax, h);
        }
        else
        {
            float gap = parent.Empty ? 0f : parent.LastMargin;
            parent.Cursor += gap + h;
            parent.CrossMax = MathF.Max(parent.CrossMax, w);
        }
        // The next item is separated from the closed group by its own leading margin alone.
        parent.LastMargin = 0f;
        parent.Empty = false;
    }

    /// <summary>Opens a fixed area (absolute rectangle) with its own column.</summary>
    internal void BeginArea(Rect absolute)
    {
        // The parent's cursor is not moved, here or in EndArea, so an area takes no room in the
        // group around it.
        PushGroup(LayoutGroupKind.Area, horizontal: false, absolute, crossKnown: true);
    }

    internal void EndArea() => PopGroup(LayoutGroupKind.Area);

    /// <summary>Opens a scroll view of the given size in the current group; returns the kept position, limited.</summary>
    internal Vector2 BeginScrollView(Vector2 position, float width, float height, GuiStyle style, float scrollbarWidth)
    {
        var view = NextRect(width, height, style.Margin, stretch: true, new Vector2(width, height));
        int key = Key(_behaviour, ++_groupCounter) ^ 0x5C5C;
        // Without a stored height, content is 0: no bar is drawn and the position is clamped to 0.
        _contentLast.TryGetValue(key, out float content);
        bool bar = content > view.Height;
        float max = MathF.Max(0f, content - view.Height);
        var mouse = Mouse;
        float wheel = _engine.Input.MouseScrollDelta.Y;
        if (wheel != 0f && view.Contains(mouse) && Clip.Contains(mouse) && !IsBlocked(mouse))
        {
            position.Y -= wheel * 20f;
        }
        position.Y = System.Math.Clamp(position.Y, 0f, max);
        position.X = MathF.Max(0f, position.X);
        if (bar)
        {
            // A view 100 high over content of 400 has a thumb of 25; at position 150 of 300 it
            // sits 37.5 below the top.
            float thumbH = MathF.Max(12f, view.Height * view.Height / content);
            float thumbY = view.Y + (view.Height - thumbH) * (max > 0f ? position.Y / max : 0f);
            DrawStyled(GuiCommandKind.Box, new Rect(view.XMax - scrollbarWidth, thumbY, scrollbarWidth, thumbH), null, _engine.GuiState.SkinInUse.ScrollThumb, absolute: true);
        }
        // Comes after the thumb is drawn, so this clip covers only the content. EndScrollView must
        // take it off again.
        PushClip(view);
        float contentWidth = view.Width - (bar ? scrollbarWidth : 0f);
        // Scrolling shifts the group's origin while its cursor still counts from 0, so the
        // measured content height does not depend on the position.
        var g = PushGroup(LayoutGroupKind.ScrollView, horizontal: false, new Rect(view.X - position.X, view.Y - position.Y, contentWidth, Unbounded), crossKnown: true);
        // Replaces the key PushGroup assigned, so that EndScrollView stores the height where
        // BeginScrollView looks it up.
        g.Key = key;
        g.ScrollRect = view;
        return position;
    }

    internal void EndScrollView()
    {
        // Stricter than PopGroup: closing some other group here would also remove a clip that is
        // not its own.
        if (Top.Kind != LayoutGroupKind.ScrollView)
        {
            _engine.Log.Warning("GUI layout: EndScrollView without a scroll view");
            return;
        }
        var g = Top;
        _contentLast[g.Key] = g.Cursor;
        _layout.RemoveAt(_layout.Count - 1);
        _pool.Add(g);
        PopClip();
    }

    internal void BeginWindowLayout(Rect content) => PushGroup(LayoutGroupKind.Window, horizontal: false, content, crossKnown: true);

    internal void EndWindowLayout()
    {
        // Whatever the window's drawing left open closes with it.
        while (_layout.Count > 1 && Top.Kind != LayoutGroupKind.Window)
        {
            // An open scroll view also holds a clip, which would otherwise go on cutting what is
            // drawn after the window.
            if (Top.Kind == LayoutGroupKind.ScrollView)
            {
                PopClip();
            }
            _pool.Add(Top);
            _layout.RemoveAt(_layout.Count - 1);
        }
        if (_layout.Count > 1)
        {
            _pool.Add(Top);
            _layout.RemoveAt(_layout.Count - 1);
        }
    }

    private void ResetFlexCache() => _flexNow.Clear();

    private void StoreFlexCache()
    {
        // Replacing the whole table drops groups that did not close in this pass.
        _flexLast.Clear();
        foreach (var pair in _flexNow)
        {
            _flexLast[pair.Key] = pair.Value;
        }
    }
}
