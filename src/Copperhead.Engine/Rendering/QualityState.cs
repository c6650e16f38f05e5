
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
        new() { Name = "Simple", Shadows = true, ShadowResolution = 1024, SoftShadows = false, AntiAliasing = 0, DrawDistance = 300f, PixelLightCount = 4 },
        new() { Name = "Good", Shadows = true, ShadowResolution = 2048, AntiAliasing = 0, DrawDistance = 400f, PixelLightCount = 8 },
        new() { Name = "Beautiful", Shadows = true, ShadowResolution = 2048, AntiAliasing = 4, DrawDistance = 600f, PixelLightCount = 8 },
        new() { Name = "Fantastic", Shadows = true, ShadowResolution = 4096, AntiAliasing = 4, DrawDistance = 1000f, PixelLightCount = 8 },
    ];
}
