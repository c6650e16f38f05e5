using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>
/// Records the frame's GUI pass into a draw list. Each behaviour's GUI hook starts with a white GUI colour,
/// depth 0 and the default skin; the depth it ends with applies to everything it drew. The list is sorted
/// back to front: screen-space UI by canvas sorting order first, then the immediate-mode GUI by depth (higher
/// first, as lower depth is in front), windows above the plain GUI of their depth in their front order.
/// Buttons take the click of the mouse's left button in the frame it goes down, unless a window drawn in
/// front of them (as of the last frame) covers the pointer; one click goes to one control.
/// </summary>
public sealed partial class GuiSystem : IGuiSystem
{
    private static readonly Rect Unclipped = new(-1e6f, -1e6f, 2e6f, 2e6f);

    private readonly List<GuiCommand> _commands = new();
    private readonly List<Vector2> _origins = new();
    private readonly List<Rect> _clips = new();
    private readonly List<int> _windowStack = new();
    private readonly List<int> _windowOrder = new();
    private readonly List<WindowRecord> _windows = new();
    private readonly List<WindowRecord> _lastWindows = new();
    // Sorting a list through an IComparer makes a new delegate on every call; one made once allocates nothing.
    private static readonly Comparison<GuiCommand> _order = new CommandOrder().Compare;
    private int _behaviourStart;
    private int _sequence;
    private bool _clickUsed;
    private bool _inPass;
    private Behaviour? _behaviour;

    private readonly IGuiLayer[] _layers;
    private readonly EngineLoop _engine;

    /// <summary>
    /// The GUI system of <paramref name="engine"/>, which <see cref="Gui"/> and <see cref="GuiLayout"/> draw
    /// into; <paramref name="layers"/> add their entries at the end of every pass.
    /// </summary>
    public GuiSystem(EngineLoop engine, params IGuiLayer[] layers)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _layers = layers ?? [];
    }

    /// <summary>The engine whose GUI this records.</summary>
    public EngineLoop Engine => _engine;

    /// <summary>The last finished pass's draw list, back to front (valid until the next pass begins).</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Window ids from back to front.</summary>
    public IReadOnlyList<int> WindowOrder => _windowOrder;

    /// <summary>Whether a control took this frame's click.</summary>
    public bool ClickUsed => _clickUsed;

    /// <summary>The behaviour whose GUI hook runs now.</summary>
    public Behaviour? CurrentBehaviour => _behaviour;

    internal Vector2 Origin => _origins.Count > 0 ? _origins[^1] : Vector2.Zero;

    internal Rect Clip => _clips.Count > 0 ? _clips[^1] : Unclipped;

    internal int CurrentWindow => _windowStack.Count > 0 ? _windowStack[^1] : -1;

    internal Vector2 Mouse => _engine.Input.MousePosition;

    /// <inheritdoc/>
    public void BeginPass()
    {
        _commands.Clear();
        _windows.Clear();
        _sequence = 0;
        _clickUsed = false;
        _inPass = true;
        ResetFlexCache();
    }

    /// <inheritdoc/>
    public void BeginBehaviour(Behaviour behaviour)
    {
        _behaviour = behaviour;
        _behaviourStart = _commands.Count;
        _origins.Clear();
        _clips.Clear();
        _windowStack.Clear();
        _engine.GuiState.ResetHookState();
        BeginBehaviourLayout(behaviour);
    }

    /// <inheritdoc/>
    public void EndBehaviour(Behaviour behaviour)
    {
        float depth = _engine.GuiState.Depth;
        var span = CollectionsMarshal.AsSpan(_commands);
        for (int i = _behaviourStart; i < span.Length; i++)
        {
            span[i].Depth = depth;
        }
        for (int i = 0; i < _windows.Count; i++)
        {
            if (_windows[i].Owner == behaviour)
            {
                var w = _windows[i];
                w.Depth = depth;
                _windows[i] = w;
            }
        }
        _behaviour = null;
    }

    /// <inheritdoc/>
    public void EndPass()
    {
        _inPass = false;
        FocusClickedWindow();
        var span = CollectionsMarshal.AsSpan(_commands);
        for (int i = 0; i < span.Length; i++)
        {
            if (span[i].WindowId >= 0)
            {
                span[i].Layer = 1 + _windowOrder.IndexOf(span[i].WindowId);
            }
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i].Record(this);
        }
        CollectionsMarshal.AsSpan(_commands).Sort(_order);
        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
        StoreFlexCache();
    }

    internal bool InPass => _inPass;

    internal void Add(ref GuiCommand command)
    {
        command.Sequence = _sequence++;
        command.WindowId = CurrentWindow;
        command.Pass = 1;
        command.Depth = _engine.GuiState.Depth;
        _commands.Add(command);
    }

    /// <summary>Adds a screen-space UI entry (the UI system's side of the pass).</summary>
    internal void AddUi(ref GuiCommand command)
    {
        command.Sequence = _sequence++;
        command.WindowId = -1;
        command.Pass = 0;
        _commands.Add(command);
    }

    /// <summary>An entry recorded in this pass, to change in place (the UI lights the button under the pointer).</summary>
    internal ref GuiCommand CommandAt(int index) => ref CollectionsMarshal.AsSpan(_commands)[index];

    internal void PushOrigin(Vector2 origin) => _origins.Add(origin);

    internal void PopOrigin()
    {
        if (_origins.Count > 0)
        {
            _origins.RemoveAt(_origins.Count - 1);
        }
    }

    internal void PushClip(Rect clip) => _clips.Add(Intersect(Clip, clip));

    internal void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.RemoveAt(_clips.Count - 1);
        }
    }

    /// <summary>Whether the pointer is over <paramref name="absolute"/>, inside the clip and not under a window in front.</summary>
    internal bool IsHovered(Rect absolute)
    {
        var mouse = Mouse;
        return absolute.Contains(mouse) && Clip.Contains(mouse) && !IsBlocked(mouse);
    }

    /// <summary>True when this frame's click lands on <paramref name="absolute"/> and no control took it yet; takes it.</summary>
    internal bool TakeClick(Rect absolute)
    {
        if (_clickUsed || !_engine.GuiState.Enabled || !_engine.Input.GetMouseButtonDown(0) || !IsHovered(absolute))
        {
            return false;
        }
        _clickUsed = true;
        return true;
    }

    /// <summary>Takes the click for the UI layer when nothing of the immediate-mode GUI did.</summary>
    internal bool TakeUiClick()
    {
        if (_clickUsed || !_engine.Input.GetMouseButtonDown(0) || IsInsideAnyWindow(Mouse))
        {
            return false;
        }
        _clickUsed = true;
        return true;
    }

    internal void BeginWindow(int id, Rect absolute, Behaviour? owner)
    {
        if (!_windowOrder.Contains(id))
        {
            _windowOrder.Add(id);
        }
        _windows.Add(new WindowRecord(id, absolute, _engine.GuiState.Depth, owner));
        _windowStack.Add(id);
        PushOrigin(absolute.Position);
        PushClip(absolute);
    }

    internal void EndWindow()
    {
        PopClip();
        PopOrigin();
        if (_windowStack.Count > 0)
        {
            _windowStack.RemoveAt(_windowStack.Count - 1);
        }
    }

    /// <summary>Puts a window in front of all others.</summary>
    public void BringWindowToFront(int id)
    {
        _windowOrder.Remove(id);
        _windowOrder.Add(id);
    }

    /// <summary>Puts a window behind all others.</summary>
    public void BringWindowToBack(int id)
    {
        _windowOrder.Remove(id);
        _windowOrder.Insert(0, id);
    }

    private bool IsBlocked(Vector2 mouse)
    {
        int current = CurrentWindow;
        int currentRank = current >= 0 ? _windowOrder.IndexOf(current) : -1;
        float depth = _engine.GuiState.Depth;
        for (int i = 0; i < _lastWindows.Count; i++)
        {
            var w = _lastWindows[i];
            if (w.Id == current || !w.Rect.Contains(mouse))
            {
                continue;
            }
            if (w.Depth < depth || (w.Depth == depth && _windowOrder.IndexOf(w.Id) > currentRank))
            {
                return true;
            }
        }
        return false;
    }

    private bool IsInsideAnyWindow(Vector2 mouse)
    {
        for (int i = 0; i < _windows.Count; i++)
        {
            if (_windows[i].Rect.Contains(mouse))
            {
                return true;
            }
        }
        return false;
    }

    // A click inside a window brings it to the front, like a desktop window.
    private void FocusClickedWindow()
    {
        if (!_engine.Input.GetMouseButtonDown(0))
        {
            return;
        }
        var mouse = Mouse;
        int best = -1;
        float bestDepth = float.MaxValue;
        int bestRank = -1;
        for (int i = 0; i < _windows.Count; i++)
        {
            var w = _windows[i];
            int rank = _windowOrder.IndexOf(w.Id);
            if (w.Rect.Contains(mouse) && (w.Depth < bestDepth || (w.Depth == bestDepth && rank > bestRank)))
            {
                best = w.Id;
                bestDepth = w.Depth;
                bestRank = rank;
            }
        }
        if (best >= 0)
        {
            BringWindowToFront(best);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax);
        float y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static int Key(Behaviour? b, int n) => (b is null ? 0 : RuntimeHelpers.GetHashCode(b) * 397) ^ n;

    private struct WindowRecord
    {
        public int Id;
        public Rect Rect;
        public float Depth;
        public Behaviour? Owner;

        public WindowRecord(int id, Rect rect, float depth, Behaviour? owner)
        {
            Id = id;
            Rect = rect;
            Depth = depth;
            Owner = owner;
        }
    }

    private sealed class CommandOrder : IComparer<GuiCommand>
    {
        public int Compare(GuiCommand a, GuiCommand b)
        {
            if (a.Pass != b.Pass)
            {
                return a.Pass.CompareTo(b.Pass);
            }
            if (a.Pass == 0)
            {
                int s = a.SortingOrder.CompareTo(b.SortingOrder);
                return s != 0 ? s : a.Sequence.CompareTo(b.Sequence);
            }
            int d = b.Depth.CompareTo(a.Depth);
            if (d != 0)
            {
                return d;
            }
            int l = a.Layer.CompareTo(b.Layer);
            return l != 0 ? l : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private Rect Offset(Rect rect)
    {
        var o = Origin;
        return new Rect(rect.X + o.X, rect.Y + o.Y, rect.Width, rect.Height);
    }

    internal void DrawStyled(GuiCommandKind kind, Rect rect, string? text, GuiStyle style, bool absolute = false, bool hovered = false, bool pressed = false)
    {
        if (!InPass)
        {
            return;
        }
        var look = _engine.GuiState;
        var state = pressed ? style.Active : hovered ? style.Hover : style.Normal;
        if (state.Background is null && state.BackgroundColor.A <= 0f && (pressed || hovered))
        {
            state = style.Normal;
        }
        var tint = look.Color;
        var cmd = new GuiCommand
        {
            Kind = kind,
            Rect = absolute ? rect : Offset(rect),
            Clip = Clip,
            Text = text,
            Style = style,
            Texture = state.Background,
            BackgroundColor = (state.Background is null ? state.BackgroundColor : Color.White) * tint * look.BackgroundColor,
            TextColor = (state.TextColor * tint * look.ContentColor).Saturated,
            Tint = tint,
            FontSize = style.EffectiveFontSize,
            Alignment = style.Alignment,
            FillAmount = 1f,
        };
        cmd.BackgroundColor = cmd.BackgroundColor.Saturated;
        cmd.OutlineColor = Gui.OutlineFor(style.TextOutline, cmd.TextColor);
        Add(ref cmd);
    }
}
