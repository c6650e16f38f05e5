using Copperhead.Engine.Math;

namespace Copperhead.Engine.Gui;

/// <summary>One open row, column, area or scroll view of the automatic layout (pooled by the GUI system).</summary>
internal sealed class LayoutGroup
{
    public bool Horizontal;

    /// <summary>Absolute rectangle; along the main axis the size may be unknown (infinite) until the group ends.</summary>
    public Rect Rect;

    /// <summary>Whether children may stretch across the cross axis (the group's cross size is known).</summary>
    public bool CrossKnown;

    /// <summary>Used length along the main axis.</summary>
    public float Cursor;

    /// <summary>Largest child size across the main axis.</summary>
    public float CrossMax;

    public float LastMargin;
    public bool Empty;
    public int Key;
    public int FlexCount;
    public float FlexEach;

    /// <summary>Kinds that need work when they end.</summary>
    public LayoutGroupKind Kind;

    public Rect ScrollRect;
    public float ScrollWidth;

    public void Reset(LayoutGroupKind kind, bool horizontal, Rect rect, bool crossKnown, int key)
    {
        Kind = kind;
        Horizontal = horizontal;
        Rect = rect;
        CrossKnown = crossKnown;
        Cursor = 0f;
        CrossMax = 0f;
        LastMargin = 0f;
        Empty = true;
        Key = key;
        FlexCount = 0;
        FlexEach = 0f;
        ScrollRect = default;
        ScrollWidth = 0f;
    }
}
