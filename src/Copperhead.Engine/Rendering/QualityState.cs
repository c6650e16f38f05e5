using System.Text.Json;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// One engine's quality presets (from content/quality.json, or built in) and the current one. Changing the preset
/// takes effect at once for what is cheap (shadows, draw distance, lights); anti-aliasing needs a new
/// window and changes only when expensive changes are asked for.
/// </summary>
public sealed class QualityState
{
    private QualityLevel[] _levels;
    private string[] _names;
    private int _current;

    /// <summary>The built-in presets at the highest level.</summary>
    public QualityState()
    {
        _levels = Defaults();
        _names = NamesOf(_levels);
        _current = _levels.Length - 1;
        AntiAliasing = Current.AntiAliasing;
    }

    /// <summary>The presets, lowest first.</summary>
    public IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>The presets' names, lowest first.</summary>
    public string[] Names => _names;

    /// <summary>The current preset's index.</summary>
    public int CurrentLevel => _current;

    /// <summary>The current preset.</summary>
    public QualityLevel Current => _levels[_current];

    /// <summary>The anti-aliasing in force: follows the preset only through expensive changes.</summary>
    public int AntiAliasing { get; private set; }

    /// <summary>Whether the sun casts shadows under the current preset.</summary>
    public bool Shadows => Current.Shadows;

    /// <summary>The current preset's draw distance.</summary>
    public float DrawDistance => Current.DrawDistance;

    /// <summary>Bumps on every change of preset.</summary>
    public int Version { get; private set; }

    /// <summary>The current preset's index.</summary>
    public int GetQualityLevel() => _current;

    /// <summary>
    /// Switches to a preset (limited to the list). With <paramref name="applyExpensiveChanges"/> the
    /// anti-aliasing follows too.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _current = System.Math.Clamp(index, 0, _levels.Length - 1);
        if (applyExpensiveChanges)
        {
            AntiAliasing = Current.AntiAliasing;
        }
        Version++;
    }

    /// <summary>Replaces the presets; the current one becomes <paramref name="current"/> (default: the highest).</summary>
    public void SetLevels(IReadOnlyList<QualityLevel> levels, int current = -1)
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
    /// "antiAliasing", "drawDistance", "pixelLightCount" } ] }. A missing or broken file is logged and the
    /// built-in presets stay.
    /// </summary>
    public bool Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Quality presets: cannot read {path} ({ex.Message}); using the built-in presets");
            return false;
        }
        if (!TryParse(text, out var levels, out int current, out string? problem))
        {
            Log.Warning($"Quality presets: {path}: {problem}; using the built-in presets");
            return false;
        }
        SetLevels(levels, current);
        return true;
    }

    /// <summary>Reads presets from the text of a quality file; on failure says what is wrong.</summary>
    public static bool TryParse(string json, out QualityLevel[] levels, out int current, out string? problem)
    {
        levels = [];
        current = -1;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                problem = "needs a non-empty \"levels\" list";
                return false;
            }
            var result = new List<QualityLevel>();
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                {
                    problem = $"levels[{i}] needs a \"name\" text";
                    return false;
                }
                result.Add(new QualityLevel
                {
                    Name = name.GetString()!,
                    Shadows = !item.TryGetProperty("shadows", out var s) || s.ValueKind != JsonValueKind.False,
                    ShadowResolution = item.TryGetProperty("shadowResolution", out var r) && r.TryGetInt32(out int rv) ? rv : 1024,
                    AntiAliasing = item.TryGetProperty("antiAliasing", out var a) && a.TryGetInt32(out int av) ? av : 0,
                    DrawDistance = item.TryGetProperty("drawDistance", out var d) && d.TryGetSingle(out float dv) ? dv : 500f,
                    PixelLightCount = item.TryGetProperty("pixelLightCount", out var p) && p.TryGetInt32(out int pv) ? pv : 8,
                });
                i++;
            }
            if (root.TryGetProperty("current", out var c) && c.TryGetInt32(out int cv))
            {
                current = cv;
            }
            levels = result.ToArray();
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON ({ex.Message})";
            return false;
        }
    }

    /// <summary>Back to the built-in presets at the highest level.</summary>
    public void Reset() => SetLevels(Defaults());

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
