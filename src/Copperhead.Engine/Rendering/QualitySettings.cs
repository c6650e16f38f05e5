using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// The quality presets (from content/quality.json, or built in) and the current one. Changing the preset
/// takes effect at once for what is cheap (shadows, draw distance, lights); anti-aliasing needs a new
/// window and changes only when expensive changes are asked for.
/// </summary>
public static class QualitySettings
{
    private static QualityLevel[] _levels = Defaults();
    private static string[] _names = NamesOf(_levels);
    private static int _current = _levels.Length - 1;

    /// <summary>The presets, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>The presets' names, lowest first.</summary>
    public static string[] Names => _names;

    /// <summary>The current preset's index.</summary>
    public static int CurrentLevel => _current;

    /// <summary>The current preset.</summary>
    public static QualityLevel Current => _levels[_current];

    /// <summary>The anti-aliasing in force: follows the preset only through expensive changes.</summary>
    public static int AntiAliasing { get; private set; } = Defaults()[^1].AntiAliasing;

    /// <summary>Whether the sun casts shadows under the current preset.</summary>
    public static bool Shadows => Current.Shadows;

    /// <summary>The current preset's draw distance.</summary>
    public static float DrawDistance => Current.DrawDistance;

    /// <summary>Bumps on every change of preset.</summary>
    public static int Version { get; private set; }

    /// <summary>The current preset's index.</summary>
    public static int GetQualityLevel() => _current;

    /// <summary>
    /// Switches to a preset (limited to the list). With <paramref name="applyExpensiveChanges"/> the
    /// anti-aliasing follows too.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _current = System.Math.Clamp(index, 0, _levels.Length - 1);
        if (applyExpensiveChanges)
        {
            AntiAliasing = Current.AntiAliasing;
        }
        Version++;
    }

    /// <summary>Replaces the presets; the current one becomes <paramref name="current"/> (default: the highest).</summary>
    public static void SetLevels(IReadOnlyList<QualityLevel> levels, int current = -1)
    {
        if (levels is null || levels.Count == 0)
        {
            throw new ArgumentException("at least one quality preset is needed", nameof(levels));
        }
        _levels = levels.ToArray();
        _names = NamesOf(_levels);
        _current = current < 0 ? _levels.Length - 1 : System.Math.Clamp(current, 0, _levels.Length - 1);
        AntiAliasing = Current.AntiAliasing;
        Version++;
    }

    /// <summary>
    /// Loads presets from a file: { "current": 5, "levels": [ { "name", "shadows", "shadowResolution",
    /// "antiAliasing", "drawDistance", "pixelLightCount" } ] }. A missing or broken file is logged with the
    /// file, line and field at fault, and the built-in presets stay.
    /// </summary>
    public static bool Load(string path)
    {
        string shown = Path.GetFileName(path);
        if (!SafeFile.TryReadText(path, out string text, out string? unreadable))
        {
            Log.Warning($"Quality presets: {shown} {unreadable}; using the built-in presets");
            return false;
        }
        if (!TryParse(text, out var levels, out int current, out string? problem, shown))
        {
            Log.Warning($"Quality presets: {problem}; using the built-in presets");
            return false;
        }
        SetLevels(levels, current);
        return true;
    }

    /// <summary>
    /// Reads presets from the text of a quality file, checked strictly (unknown keys, wrong kinds of value
    /// and numbers out of range are refused); on failure says what is wrong and where.
    /// </summary>
    public static bool TryParse(string json, out QualityLevel[] levels, out int current, out string? problem, string fileName = "quality.json")
    {
        levels = [];
        current = -1;
        try
        {
            var root = ContentParser.Parse(json, fileName);
            var site = new FieldSite(fileName, null, null, null);
            ContentFields.Object(root, site, "current", "levels");
            if (root["levels"] is not { } list || ContentFields.List(list, site.Inner("levels")).Count == 0)
            {
                throw site.Fail(root, "needs a non-empty \"levels\" list");
            }
            var result = new List<QualityLevel>();
            for (int i = 0; i < list.Items.Count; i++)
            {
                result.Add(ReadLevel(list.Items[i], site.Inner($"levels[{i}]"), result));
            }
            if (root["current"] is { } c)
            {
                current = ContentFields.Whole(c, site.Inner("current"), 0, result.Count - 1);
            }
            levels = result.ToArray();
            problem = null;
            return true;
        }
        catch (SceneLoadException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static QualityLevel ReadLevel(ContentNode item, FieldSite site, List<QualityLevel> earlier)
    {
        ContentFields.Object(item, site, "name", "shadows", "shadowResolution", "antiAliasing", "drawDistance", "pixelLightCount");
        if (item["name"] is not { } nameNode)
        {
            throw site.Fail(item, "needs a \"name\"");
        }
        string name = ContentFields.Text(nameNode, site.Inner("name"));
        if (earlier.Exists(l => l.Name == name))
        {
            throw site.Inner("name").Fail(nameNode, $"the name \"{name}\" is given twice");
        }
        return new QualityLevel
        {
            Name = name,
            Shadows = item["shadows"] is not { } s || ContentFields.Flag(s, site.Inner("shadows")),
            ShadowResolution = item["shadowResolution"] is { } r ? ContentFields.Whole(r, site.Inner("shadowResolution"), 64, 16384) : 1024,
            AntiAliasing = item["antiAliasing"] is { } a ? ContentFields.Whole(a, site.Inner("antiAliasing"), 0, 16) : 0,
            DrawDistance = item["drawDistance"] is { } d ? ContentFields.Number(d, site.Inner("drawDistance"), 0.01f, 1e6f) : 500f,
            PixelLightCount = item["pixelLightCount"] is { } p ? ContentFields.Whole(p, site.Inner("pixelLightCount"), 0, 64) : 8,
        };
    }

    /// <summary>Back to the built-in presets at the highest level (tests).</summary>
    public static void Reset() => SetLevels(Defaults());

    private static string[] NamesOf(QualityLevel[] levels)
    {
        var names = new string[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            names[i] = levels[i].Name;
        }
        return names;
    }

    private static QualityLevel[] Defaults() =>
    [
        new() { Name = "Fastest", Shadows = false, ShadowResolution = 512, AntiAliasing = 0, DrawDistance = 150f, PixelLightCount = 0 },
        new() { Name = "Fast", Shadows = false, ShadowResolution = 512, AntiAliasing = 0, DrawDistance = 200f, PixelLightCount = 2 },
        new() { Name = "Simple", Shadows = true, ShadowResolution = 1024, AntiAliasing = 0, DrawDistance = 300f, PixelLightCount = 4 },
        new() { Name = "Good", Shadows = true, ShadowResolution = 2048, AntiAliasing = 0, DrawDistance = 400f, PixelLightCount = 8 },
        new() { Name = "Beautiful", Shadows = true, ShadowResolution = 2048, AntiAliasing = 4, DrawDistance = 600f, PixelLightCount = 8 },
        new() { Name = "Fantastic", Shadows = true, ShadowResolution = 4096, AntiAliasing = 4, DrawDistance = 1000f, PixelLightCount = 8 },
    ];
}
