/*
 * Turns the JSON text of a skin file into a GuiSkin laid over the built-in one. The public Load
 * and Parse overloads differ in where asset keys are looked up and which log is used, and all end
 * in the private Parse. That method has ContentParser build the node tree, then hands the root to
 * a Reader made for this one file. Trouble before the root object is reached gives null, while
 * trouble inside it is logged and reading goes on with the next field. The Reader carries the name
 * of the current style between its methods, so messages can name it.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Reads a GUI skin from a content file (content/skins/NAME.json):
/// <code>
/// { "font": "font:DejaVuSans", "fontSize": 14, "scrollbarWidth": 12,
///   "styles": { "label": { "textColor": "#e6e6e6", "padding": [2, 2, 1, 2], "alignment": "MiddleLeft" },
///               "button": { "normal": { "background": "texture:panel" }, "hover": { "textColor": "#ffffff" } } } }
/// </code>
/// A style of a built-in name (box, label, button, window, scrollview, verticalscrollbarthumb) starts from the
/// built-in skin's style and changes only what the file gives; other names add styles of their own. Style
/// fields: font, fontSize, normal / hover / active (each with background, backgroundColor, textColor; the
/// three may also stand directly in the style for its normal look), padding and margin ([left, right, top,
/// bottom] or one number for all four), alignment (a <see cref="TextAnchor"/> name), textOutline (a colour), wordWrap, fixedWidth,
/// fixedHeight, stretchWidth. Fonts and pictures are asset keys. A wrong field is logged naming the file,
/// line, style and field and keeps its previous value; a file that cannot be read at all is logged and
/// gives no skin. Nothing here throws on bad content.
/// </summary>
public static class GuiSkinFile
{
    /// <summary>
    /// Used for the message about an unknown style field. The switch in ReadStyle decides what is
    /// accepted, so a field added there must be added here too or the message will leave it out.
    /// </summary>
    private static readonly string[] StyleFields =
    [
        "font", "fontSize", "normal", "hover", "active", "background", "backgroundColor", "textColor",
        "padding", "margin", "alignment", "wordWrap", "textOutline", "fixedWidth", "fixedHeight", "stretchWidth",
    ];

    /// <summary>
    /// Loads the skin in <paramref name="path"/>, named after the file; <paramref name="shownName"/> is how
    /// messages name the file ("skins/default.json"). Null, with an error logged, when the file cannot be
    /// read or is not a skin.
    /// </summary>
    public static GuiSkin? Load(string path, string? shownName = null, Func<string, object?>? resolve = null) =>
        Load(path, shownName, resolve ?? Resources.Find, null);

    /// <summary>
    /// Loads the skin in <paramref name="path"/> for <paramref name="engine"/>: keys name the engine's
    /// assets and the problems go to its log.
    /// </summary>
    public static GuiSkin? Load(EngineLoop engine, string path, string? shownName = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Passes the engine's own resource lookup and log, so neither falls back to the static
        // Resources used by the other overload.
        return Load(path, shownName, engine.Resources.Find, engine.Log);
    }

    private static GuiSkin? Load(string path, string? shownName, Func<string, object?> resolve, LogRecord? log)
    {
        // Without a shown name, messages use the bare file name including its extension, while the
        // skin itself is named without it below.
        shownName ??= System.IO.Path.GetFileName(path);
        if (!Core.SafeFile.TryReadText(path, out string text, out string? problem))
        {
            // The reason text follows the words "the skin", so the message reads as one sentence
            // and the caller gets null in place of an exception.
            Log.WriteTo(log, LogLevel.Error, $"{shownName}: the skin {problem}; the built-in look stays");
            return null;
        }
        // The skin's name comes from the path and not from shownName: a path ending in
        // "default.json" gives a skin named "default".
        return Parse(text, System.IO.Path.GetFileNameWithoutExtension(path), shownName, resolve, log);
    }

    /// <summary>
    /// Reads a skin from the text of a skin file. <paramref name="resolve"/> finds the assets that keys
    /// name (default: <see cref="Resources.Find(string)"/>).
    /// </summary>
    public static GuiSkin? Parse(string text, string skinName, string shownName, Func<string, object?>? resolve = null) =>
        Parse(text, skinName, shownName, resolve ?? Resources.Find, null);

    private static GuiSkin? Parse(string text, string skinName, string shownName, Func<string, object?> resolve, LogRecord? log)
    {
        ContentNode root;
        // The parser reports malformed text by throwing SceneLoadException, which is turned into a
        // log entry and null here. Exceptions of other types pass through to the caller.
        try
        {
            root = ContentParser.Parse(text, shownName);
        }
        catch (SceneLoadException ex)
        {
            Log.WriteTo(log, LogLevel.Error, $"{ex.Message}; the built-in look stays");
            return null;
        }
        // Text can parse well and still be a list or a number at the top. This check comes before
        // the Reader because ReadSkin walks root.Members without looking at the kind.
        if (root.Kind != ContentKind.Object)
        {
            Log.WriteTo(log, LogLevel.Error, $"{shownName}: a skin is an object {{\"font\": ..., \"styles\": {{...}}}}, found {root.Describe()}; the built-in look stays");
            return null;
        }
        // A fresh Reader for each parse keeps the current style name from leaking between files.
        var reader = new Reader(shownName, resolve, log);
        return reader.ReadSkin(root, skinName);
    }

    /// <summary>
    /// Holds what all the reading methods need: the file name for messages, the asset lookup and
    /// the log. The value readers share one contract: they return the converted value, or log the
    /// problem themselves and return null, so callers just write "?? old value" and must not log
    /// again.
    /// </summary>
    private sealed class Reader(string file, Func<string, object?> resolve, LogRecord? log)
    {
        /// <summary>
        /// Name of the style being read, or null outside the styles object. Problem adds it to the
        /// message when it is set.
        /// </summary>
        private string? _style;

        public GuiSkin ReadSkin(ContentNode root, string name)
        {
            // Starting from the complete built-in skin means that whatever the file leaves out, or
            // gets wrong, already has a usable value.
            var skin = GuiSkin.CreateDefault();
            skin.Name = name;
            // Zero stands for "not given". ReadInt accepts 1 to 400 here, so a size from the file
            // cannot be mistaken for it.
            int fontSize = 0;
            // Styles read from this file, kept so that those with names outside the built-in list
            // also receive the skin's font size afterwards.
            var given = new HashSet<GuiStyle>();
            foreach (var (key, value) in root.Members)
            {
                switch (key)
                {
                    case "font":
                        // A failed read yields null and leaves the default skin's font in place.
                        if (ReadAsset<Font>(value, key, "font") is { } font)
                        {
                            skin.Font = font;
                        }
                        break;
                    case "fontSize":
                        // The size is just remembered here and handed out after the loop, because
                        // "fontSize" may stand before or after "styles" in the file.
                        fontSize = ReadInt(value, key, 1, 400) ?? fontSize;
                        break;
                    case "scrollbarWidth":
                        skin.ScrollbarWidth = ReadFloat(value, key, 0f, 1000f) ?? skin.ScrollbarWidth;
                        break;
                    case "styles":
                        ReadStyles(skin, value, given);
                        break;
                    default:
                        Problem(value, key, "unknown field (font, fontSize, scrollbarWidth, styles)", ignored: true);
                        break;
                }
            }
            // Runs after all members are read, when each style's own size is known. With a skin
            // size of 14, a label that sets 20 keeps 20, while a style whose size is still 0
            // becomes 14.
            if (fontSize > 0)
            {
                // The skin's size is every style's that sets none of its own.
                foreach (var styleName in new[] { "box", "label", "button", "window", "scrollview", "verticalscrollbarthumb" })
                {
                    // The null-forgiving mark relies on the default skin having a style for each
                    // of these names; a name added to the list without one would throw here.
                    var s = skin.GetStyle(styleName)!;
                    if (s.FontSize == 0)
                    {
                        s.FontSize = fontSize;
                    }
                }
                // Reaches the file's own style names, which the fixed list above does not cover.
                // The zero check again protects a size that is already set.
                foreach (var s in given)
                {
                    if (s.FontSize == 0)
                    {
                        s.FontSize = fontSize;
                    }
                }
            }
            return skin;
        }

        private void ReadStyles(GuiSkin skin, ContentNode styles, HashSet<GuiStyle> given)
        {
            // The wrong kind drops the whole styles object, leaving the built-in styles as they
            // were.
            if (styles.Kind != ContentKind.Object)
            {
                Problem(styles, "styles", $"expected an object of named styles, found {styles.Describe()}", ignored: true);
                return;
            }
            foreach (var (name, node) in styles.Members)
            {
                // Set before the kind check so that a style of the wrong kind is also named in its
                // message.
                _style = name;
                if (node.Kind != ContentKind.Object)
                {
                    Problem(node, null, $"a style is an object of fields, found {node.Describe()}", ignored: true);
                    // Leaves the skin's existing style of this name untouched, and a new name is
                    // not added at all.
                    continue;
                }
                // Works on a clone of the style the skin already has, or on a blank one when the
                // name is unknown to it. The result takes effect through SetStyle once the fields
                // are read.
                var style = skin.GetStyle(name)?.Clone() ?? new GuiStyle(name);
                ReadStyle(style, node);
                skin.SetStyle(name, style);
                given.Add(style);
            }
            // Cleared so that a problem in a later top-level field is not blamed on the last
            // style.
            _style = null;
        }

        /// <summary>
        /// Applies the fields in file order, so a later one wins where two touch the same value.
        /// For example, "normal" with a textColor followed by a direct "textColor" ends with the
        /// direct one.
        /// </summary>
        private void ReadStyle(GuiStyle style, ContentNode node)
        {
            foreach (var (key, value) in node.Members)
            {
                switch (key)
                {
                    case "font":
                        style.Font = ReadAsset<Font>(value, key, "font") ?? style.Font;
                        break;
                    case "fontSize":
                        style.FontSize = ReadInt(value, key, 1, 400) ?? style.FontSize;
                        break;
                    case "normal":
                        // ReadState returns a changed copy, which is then assigned. The direct
                        // fields below write into style.Normal itself, so they build on whatever
                        // "normal" has set before them.
                        style.Normal = ReadState(style.Normal, value, key);
                        break;
                    case "hover":
                        style.Hover = ReadState(style.Hover, value, key);
                        break;
                    case "active":
                        style.Active = ReadState(style.Active, value, key);
                        break;
                    case "background" or "backgroundColor" or "textColor":
                        // The key is passed twice: once to choose the property and once as the
                        // field name in messages, which here has no prefix.
                        ReadStateField(style.Normal, key, value, key);
                        break;
                    case "padding":
                        style.Padding = ReadOffset(value, key) ?? style.Padding;
                        break;
                    case "margin":
                        style.Margin = ReadOffset(value, key) ?? style.Margin;
                        break;
                    case "alignment":
                        style.Alignment = ReadAlignment(value, key) ?? style.Alignment;
                        break;
                    case "textOutline":
                        style.TextOutline = ReadColor(value, key) ?? style.TextOutline;
                        break;
                    case "wordWrap":
                        style.WordWrap = ReadBool(value, key) ?? style.WordWrap;
                        break;
                    case "stretchWidth":
                        style.StretchWidth = ReadBool(value, key) ?? style.StretchWidth;
                        break;
                    case "fixedWidth":
                        style.FixedWidth = ReadFloat(value, key, 0f, 100000f) ?? style.FixedWidth;
                        break;
                    case "fixedHeight":
                        style.FixedHeight = ReadFloat(value, key, 0f, 100000f) ?? style.FixedHeight;
                        break;
                    default:
                        Problem(value, key, $"unknown field ({string.Join(", ", StyleFields)})", ignored: true);
                        break;
                }
            }
        }

        private GuiStyleState ReadState(GuiStyleState state, ContentNode node, string field)
        {
            // Copying first means the caller gets a complete look in each case: fields the file
            // omits keep their values, and a node of the wrong kind gives back an unchanged copy.
            var result = state.Clone();
            if (node.Kind != ContentKind.Object)
            {
                Problem(node, field, $"a look is an object with background, backgroundColor and textColor, found {node.Describe()}");
                return result;
            }
            foreach (var (key, value) in node.Members)
            {
                // Joins the names so that messages show the path, such as "hover.textColor".
                ReadStateField(result, key, value, field + "." + key);
            }
            return result;
        }

        private void ReadStateField(GuiStyleState state, string key, ContentNode value, string field)
        {
            switch (key)
            {
                case "background":
                    // An explicit null removes the picture, which lets a file strip the background
                    // that a built-in style brings along. A failed read, by contrast, keeps the
                    // old picture.
                    if (value.Kind == ContentKind.Null)
                    {
                        state.Background = null;
                    }
                    else if (ReadAsset<Texture2D>(value, field, "texture") is { } picture)
                    {
                        state.Background = picture;
                    }
                    break;
                case "backgroundColor":
                    state.BackgroundColor = ReadColor(value, field) ?? state.BackgroundColor;
                    break;
                case "textColor":
                    state.TextColor = ReadColor(value, field) ?? state.TextColor;
                    break;
                default:
                    // Reached by way of ReadState alone, since ReadStyle passes on just the three
                    // known names.
                    Problem(value, field, "unknown field (background, backgroundColor, textColor)", ignored: true);
                    break;
            }
        }

        private T? ReadAsset<T>(ContentNode value, string field, string kind) where T : class
        {
            // The kind is tested first, so Text is read as a string only for text nodes. The
            // prefix match is case-sensitive: "texture:panel" passes for a texture,
            // "Texture:panel" does not.
            if (value.Kind != ContentKind.String || !value.Text!.StartsWith(kind + ":", StringComparison.Ordinal))
            {
                Problem(value, field, $"expected a key \"{kind}:NAME\", found {value.Describe()}");
                return null;
            }
            // The lookup gets the whole key, prefix included. The type test treats a missing asset
            // and one of another type alike, and both lead to the message below.
            if (resolve(value.Text) is T found)
            {
                return found;
            }
            Problem(value, field, $"no {kind} \"{value.Text}\" is registered");
            return null;
        }

        private int? ReadInt(ContentNode value, string field, int min, int max)
        {
            double d = value.Number;
            // There is no kind check, so a node that is not a number is turned down through the
            // NaN test. Comparing with Floor rejects fractions (14.5 against 14), and the
            // inclusive range test comes before the cast so that the cast cannot overflow.
            if (double.IsNaN(d) || d != System.Math.Floor(d) || d < min || d > max)
            {
                Problem(value, field, $"expected a whole number from {min} to {max}, found {value.Describe()}");
                return null;
            }
            return (int)d;
        }

        private float? ReadFloat(ContentNode value, string field, float min, float max)
        {
            double d = value.Number;
            // Both bounds are allowed values, and infinities fall outside them.
            if (double.IsNaN(d) || d < min || d > max)
            {
                Problem(value, field, $"expected a number from {min} to {max}, found {value.Describe()}");
                return null;
            }
            return (float)d;
        }

        private bool? ReadBool(ContentNode value, string field)
        {
            // Nothing is converted: the text "true" or the number 1 is reported as wrong.
            if (value.Kind != ContentKind.Bool)
            {
                Problem(value, field, $"expected true or false, found {value.Describe()}");
                return null;
            }
            return value.Bool;
        }

        private RectOffset? ReadOffset(ContentNode value, string field)
        {
            // One number serves all four sides, so 4 gives 4, 4, 4, 4. When ReadInt refuses the
            // number it has already logged why, and control falls through to the end of the
            // method.
            if (value.Kind == ContentKind.Number && ReadInt(value, field, 0, 10000) is int all)
            {
                return new RectOffset(all, all, all, all);
            }
            // The entries are taken as left, right, top, bottom: [2, 2, 1, 2] gives a top of 1 and
            // 2 elsewhere. A list of another length goes on to the general message.
            if (value.Kind == ContentKind.List && value.Items.Count == 4)
            {
                var parts = new int[4];
                for (int i = 0; i < 4; i++)
                {
                    double d = value.Items[i].Number;
                    if (double.IsNaN(d) || d != System.Math.Floor(d) || d < 0 || d > 10000)
                    {
                        Problem(value, field, $"expected four whole numbers [left, right, top, bottom] of 0 or more, found {value.Items[i].Describe()} at place {i + 1}");
                        // One bad entry rejects the whole list, so a style never gets a half-read
                        // offset. The place in the message counts from 1.
                        return null;
                    }
                    parts[i] = (int)d;
                }
                return new RectOffset(parts[0], parts[1], parts[2], parts[3]);
            }
            // Numbers are left out because ReadInt has already reported them; without this test a
            // bad number would be logged twice.
            if (value.Kind != ContentKind.Number)
            {
                Problem(value, field, $"expected four whole numbers [left, right, top, bottom] or one for all sides, found {value.Describe()}");
            }
            return null;
        }

        private TextAnchor? ReadAlignment(ContentNode value, string field)
        {
            // Enum.TryParse also takes numbers written as text, so "4" is refused by the digit
            // test and an undefined value by IsDefined. The order matters: empty text fails in
            // TryParse, before its first character is looked at.
            if (value.Kind == ContentKind.String && Enum.TryParse<TextAnchor>(value.Text, ignoreCase: true, out var anchor) && Enum.IsDefined(anchor)
                && !char.IsDigit(value.Text![0]))
            {
                return anchor;
            }
            Problem(value, field, $"expected one of {string.Join(", ", Enum.GetNames<TextAnchor>())}, found {value.Describe()}");
            return null;
        }

        private Color? ReadColor(ContentNode value, string field)
        {
            if (value.Kind == ContentKind.String && ValueReader.ParseHexColor(value.Text!) is { } hex)
            {
                return new Color(hex[0], hex[1], hex[2], hex[3]);
            }
            if (value.Kind == ContentKind.List && value.Items.Count is 3 or 4)
            {
                // Alpha starts at 1, so a list of three gives an opaque colour: [1, 0.5, 0]
                // becomes 1, 0.5, 0, 1.
                var c = new float[] { 0f, 0f, 0f, 1f };
                bool ok = true;
                for (int i = 0; i < value.Items.Count; i++)
                {
                    double d = value.Items[i].Number;
                    // Gathers the verdict over all entries. Out-of-range values may still land in
                    // the array, but it is used only if each entry passed.
                    ok &= !double.IsNaN(d) && d >= 0 && d <= 1;
                    c[i] = (float)d;
                }
                if (ok)
                {
                    return new Color(c[0], c[1], c[2], c[3]);
                }
            }
            // Shared by all the wrong forms: text that is no hex colour, a list of the wrong
            // length, a list with a bad entry, and other kinds.
            Problem(value, field, $"expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1, found {value.Describe()}");
            return null;
        }

        private void Problem(ContentNode at, string? field, string what, bool ignored = false)
        {
            var where = new System.Text.StringBuilder(file);
            if (at.Line > 0)
            {
                where.Append(" line ").Append(at.Line);
            }
            if (_style is not null)
            {
                where.Append(", style ").Append(_style);
            }
            if (field is not null)
            {
                where.Append(", field ").Append(field);
            }
            Log.WriteTo(log, LogLevel.Error, $"{where}: {what}; {(ignored ? "ignored" : "the field keeps its previous value")}");
        }
    }
}
