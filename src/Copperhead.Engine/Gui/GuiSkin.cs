using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Gui;

/// <summary>
/// A set of styles for the immediate-mode GUI (box, label, button, window, scroll view) and the font they
/// share. Skins are built by code or read from content files (Serialization.GuiSkinFile);
/// <see cref="CreateDefault"/> is the built-in look.
/// </summary>
public sealed partial class GuiSkin : Asset
{
    private readonly Dictionary<string, GuiStyle> _custom = new(StringComparer.OrdinalIgnoreCase);
    private Font? _font;
    private GuiStyle _box = new("box");
    private GuiStyle _label = new("label");
    private GuiStyle _button = new("button");
    private GuiStyle _window = new("window");
    private GuiStyle _scrollView = new("scrollview");
    private GuiStyle _scrollThumb = new("verticalscrollbarthumb");

    /// <summary>The current engine's skin of every GUI that sets none (the built-in one unless content gives its own).</summary>
    public static GuiSkin Default
    {
        get => EngineLoop.Current.GuiState.DefaultSkin;
        set => EngineLoop.Current.GuiState.DefaultSkin = value;
    }

    /// <summary>The font of every style that names none.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            foreach (var s in AllStyles())
            {
                s.FallbackFont = value;
            }
        }
    }

    public GuiStyle Box { get => _box; set => _box = Adopt(value); }

    public GuiStyle Label { get => _label; set => _label = Adopt(value); }

    public GuiStyle Button { get => _button; set => _button = Adopt(value); }

    /// <summary>A window: its top padding holds the title.</summary>
    public GuiStyle Window { get => _window; set => _window = Adopt(value); }

    public GuiStyle ScrollView { get => _scrollView; set => _scrollView = Adopt(value); }

    /// <summary>The thumb of a scroll view's vertical bar.</summary>
    public GuiStyle ScrollThumb { get => _scrollThumb; set => _scrollThumb = Adopt(value); }

    /// <summary>Width of a scroll view's vertical bar.</summary>
    public float ScrollbarWidth { get; set; } = 12f;

    /// <summary>A style by name: the built-in names or one added with <see cref="SetStyle"/>. Null when unknown.</summary>
    public GuiStyle? GetStyle(string name) => name.ToLowerInvariant() switch
    {
        "box" => _box,
        "label" => _label,
        "button" => _button,
        "window" => _window,
        "scrollview" => _scrollView,
        "verticalscrollbarthumb" => _scrollThumb,
        _ => _custom.TryGetValue(name, out var s) ? s : null,
    };

    /// <summary>Adds or replaces a style; built-in names replace the built-in style.</summary>
    public void SetStyle(string name, GuiStyle style)
    {
        style.Name = name;
        switch (name.ToLowerInvariant())
        {
            case "box": Box = style; break;
            case "label": Label = style; break;
            case "button": Button = style; break;
            case "window": Window = style; break;
            case "scrollview": ScrollView = style; break;
            case "verticalscrollbarthumb": ScrollThumb = style; break;
            default: _custom[name] = Adopt(style); break;
        }
    }

    // Every text of the built-in look has a dark edge: a HUD line stays readable over white ice or a white deck.
    private static Color TextEdge => new(0f, 0f, 0f, 0.85f);

    /// <summary>The skin the game starts with: translucent dark boxes, grey buttons, dark windows, white text.</summary>
    public static GuiSkin CreateDefault()
    {
        var skin = new GuiSkin { Name = "default" };
        skin.Box = new GuiStyle("box")
        {
            TextOutline = TextEdge,
            Normal = new GuiStyleState { BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.75f), TextColor = new Color(0.9f, 0.9f, 0.9f) },
            Padding = new RectOffset(4, 4, 4, 4),
            Margin = new RectOffset(4, 4, 4, 4),
            Alignment = TextAnchor.UpperCenter,
        };
        skin.Label = new GuiStyle("label")
        {
            TextOutline = TextEdge,
            Normal = new GuiStyleState { TextColor = new Color(0.9f, 0.9f, 0.9f) },
            Padding = new RectOffset(2, 2, 1, 2),
            Margin = new RectOffset(4, 4, 2, 2),
            WordWrap = true,
        };
        skin.Button = new GuiStyle("button")
        {
            TextOutline = TextEdge,
            Normal = new GuiStyleState { BackgroundColor = new Color(0.3f, 0.3f, 0.3f, 0.9f), TextColor = new Color(0.9f, 0.9f, 0.9f) },
            Hover = new GuiStyleState { BackgroundColor = new Color(0.4f, 0.4f, 0.4f, 0.95f), TextColor = Color.White },
            Active = new GuiStyleState { BackgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f), TextColor = Color.White },
            Padding = new RectOffset(6, 6, 3, 3),
            Margin = new RectOffset(4, 4, 4, 4),
            Alignment = TextAnchor.MiddleCenter,
        };
        skin.Window = new GuiStyle("window")
        {
            TextOutline = TextEdge,
            Normal = new GuiStyleState { BackgroundColor = new Color(0.15f, 0.15f, 0.15f, 0.9f), TextColor = Color.White },
            Padding = new RectOffset(8, 8, 20, 8),
            Alignment = TextAnchor.UpperCenter,
        };
        skin.ScrollView = new GuiStyle("scrollview");
        skin.ScrollThumb = new GuiStyle("verticalscrollbarthumb")
        {
            Normal = new GuiStyleState { BackgroundColor = new Color(0.6f, 0.6f, 0.6f, 0.8f) },
        };
        return skin;
    }

    private IEnumerable<GuiStyle> AllStyles()
    {
        yield return _box;
        yield return _label;
        yield return _button;
        yield return _window;
        yield return _scrollView;
        yield return _scrollThumb;
        foreach (var s in _custom.Values)
        {
            yield return s;
        }
    }

    private GuiStyle Adopt(GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        style.FallbackFont = _font;
        return style;
    }
}
