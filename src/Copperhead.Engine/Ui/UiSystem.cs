/*
 * Walks the object trees under the enabled canvases once per Record call and appends one GUI
 * command for each picture or text it finds. Walk hands every child its parent's resolved
 * rectangle and, on the same pass, hit-tests buttons against the mouse, leaving the winner in the
 * hit fields. Highlight must run after all the walks, since only then is the winner known, and it
 * edits the already recorded picture command by index. The hit fields are reset for each pass,
 * while the hovered button is carried over so that its flag can be cleared later.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Ui;

/// <summary>
/// Turns the canvases into draw-list entries at the end of the GUI pass: each enabled canvas, lowest
/// sorting order first, draws its active images and texts in hierarchy order; 3D texts go beneath all
/// canvases. A click the immediate-mode GUI did not take goes to the top-most button under the pointer.
/// </summary>
public sealed class UiSystem : IGuiLayer
{
    /// <summary>
    /// Reaches from -1e6 to 1e6 on both axes, so clipping cuts nothing on a real screen.
    /// </summary>
    private static readonly Rect NoClip = new(-1e6f, -1e6f, 2e6f, 2e6f);
    /// <summary>
    /// Filled and emptied within each Record, so the list's storage is reused and holds no canvas
    /// between passes.
    /// </summary>
    private readonly List<Canvas> _sorted = new();
    private UiButton? _hit;
    private UiButton? _hovered;
    private int _hitOrder;
    // The draw-list entry of the picture of the button under the pointer, lit once the top-most is known.
    private int _hitImage = -1;
    private int _imageOfThisObject = -1;
    private readonly EngineLoop _engine;

    /// <summary>The canvases of <paramref name="engine"/>, drawn into its GUI pass.</summary>
    public UiSystem(EngineLoop engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    public void Record(GuiSystem gui)
    {
        RecordText3D(gui);
        _sorted.Clear();
        var all = _engine.Canvases.Items;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
            {
                _sorted.Add(all[i]);
            }
        }
        _hit = null;
        _hitImage = -1;
        // The lowest possible value lets a button on a canvas of any sorting order become the
        // first hit.
        _hitOrder = int.MinValue;
        var screen = new Rect(0, 0, _engine.Screen.Width, _engine.Screen.Height);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            Walk(gui, canvas.Transform, screen, canvas.SortingOrder);
        }
        _sorted.Clear();
        Highlight(gui);
        // The click is taken only when a button is under the pointer; otherwise TakeUiClick is not
        // called at all.
        if (_hit is not null && gui.TakeUiClick())
        {
            var button = _hit;
            _hit = null;
            button.Click();
        }
    }

    private void Walk(GuiSystem gui, Transform t, Rect parent, int order)
    {
        var obj = t.SceneObject;
        // An inactive object ends the walk for its whole subtree, whereas a disabled image, text
        // or button leaves the children to be visited.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rectComponent = obj.GetComponent<UiRect>();
        var rect = rectComponent is null ? parent : rectComponent.Resolve(parent);
        var image = obj.GetComponent<UiImage>();
        // Cleared for each object, so a button without a drawn picture of its own does not light
        // up an earlier object's.
        _imageOfThisObject = -1;
        // A fully transparent image (an overlay at rest) draws nothing.
        if (image is not null && image.IsActiveAndEnabled && image.Color.A > 0f)
        {
            // The count before adding is the index the new command gets, as long as AddUi appends.
            _imageOfThisObject = gui.Commands.Count;
            var cmd = new GuiCommand
            {
                Kind = image.Sprite is null ? GuiCommandKind.Rectangle : GuiCommandKind.Texture,
                Rect = rect,
                Clip = NoClip,
                Texture = image.Sprite,
                BackgroundColor = image.Color.Saturated,
                TextColor = image.Color.Saturated,
                Tint = image.Color,
                FillAmount = image.FillAmount,
                SortingOrder = order,
            };
            gui.AddUi(ref cmd);
        }
        var text = obj.GetComponent<UiText>();
        if (text is not null && text.IsActiveAndEnabled && !string.IsNullOrEmpty(text.Text))
        {
            var cmd = new GuiCommand
            {
                Kind = GuiCommandKind.Label,
                Rect = rect,
                Clip = NoClip,
                Text = text.Text,
                TextColor = text.Color.Saturated,
                OutlineColor = Copperhead.Engine.Gui.Gui.OutlineFor(text.Outline, text.Color.Saturated),
                Tint = text.Color,
                FontSize = text.FontSize,
                Alignment = text.Alignment,
                FillAmount = 1f,
                SortingOrder = order,
            };
            gui.AddUi(ref cmd);
        }
        var button = obj.GetComponent<UiButton>();
        // With >=, a later button wins a tie: a child beats its parent, and a later sibling an
        // earlier one. After a hit at order 5, a button at order 0 is passed over.
        if (button is not null && button.IsActiveAndEnabled && button.Interactable && order >= _hitOrder && rect.Contains(_engine.Input.MousePosition))
        {
            _hit = button;
            _hitOrder = order;
            _hitImage = _imageOfThisObject;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(gui, children[i], rect, order);
        }


    }

    // Only the top-most button under the pointer lights up: the one a click would press.
    private void Highlight(GuiSystem gui)
    {
        if (_hovered is not null && _hovered != _hit)
        {
            _hovered.IsHovered = false;
        }
        _hovered = _hit;
        if (_hit is null)
        {
            return;
        }
        _hit.IsHovered = true;
        if (_hitImage >= 0)
        {
            // Taken by reference, so the tint changes the recorded command and not a copy.
            ref var cmd = ref gui.CommandAt(_hitImage);
            cmd.BackgroundColor = (cmd.BackgroundColor * _hit.HoverTint).Saturated;
            cmd.TextColor = (cmd.TextColor * _hit.HoverTint).Saturated;
        }
    }

    private void RecordText3D(GuiSystem gui)
    {
        var camera = _engine.DrawingCamera;
        if (camera is null)
        {
            return;
        }
        var all = _engine.Texts3D.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text))
            {
                continue;
            }
            Vector3 p = camera.WorldToScreenPoint(t.Transform.Position);
            // Drops texts outside the clip range; with a near clip of zero or more, this also
            // keeps the division below from a zero depth.
            if (p.Z <= camera.NearClip || p.Z > camera.FarClip)
            {
                continue;
            }
            // Multiplying degrees by PI/360 gives half the view angle in radians. At height 1080,
            // 60 degrees and depth 10, this is 1080 / 11.55, about 93.5 pixels; a CharacterSize of
            // 0.5 then truncates to 46.
            float pixelsPerMetre = _engine.Screen.Height / (2f * p.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
            int size = System.Math.Max(1, (int)(t.CharacterSize * pixelsPerMetre));
            float width = Font.Estimate(t.Text, size);
            // Centres the estimated box on the projected point; no canvas can have a lower sorting
            // order than int.MinValue.
            var cmd = new GuiCommand
            {
                Kind = GuiCommandKind.Label,
                Rect = new Rect(p.X - width * 0.5f, p.Y - size * 0.5f, width, size),
                Clip = new Rect(-1e6f, -1e6f, 2e6f, 2e6f),
                Text = t.Text,
                TextColor = t.Color.Saturated,
                OutlineColor = Copperhead.Engine.Gui.Gui.OutlineFor(new Color(0f, 0f, 0f, 0.85f), t.Color.Saturated),
                Tint = t.Color,
                FontSize = size,
                Alignment = TextAnchor.MiddleCenter,
                FillAmount = 1f,
                SortingOrder = int.MinValue,
            };
            gui.AddUi(ref cmd);
        }
    }
}
