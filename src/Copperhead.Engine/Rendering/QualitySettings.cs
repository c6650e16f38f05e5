using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// The current engine's quality presets and the current one (<see cref="QualityState"/>). Changing the
/// preset takes effect at once for what is cheap (shadows, draw distance, lights); anti-aliasing needs a
/// new window and changes only when expensive changes are asked for.
/// </summary>
public static class QualitySettings
{
    private static QualityState State => EngineLoop.Current.Quality;

    /// <inheritdoc cref="QualityState.Levels"/>
    public static IReadOnlyList<QualityLevel> Levels => State.Levels;

    /// <inheritdoc cref="QualityState.Names"/>
    public static string[] Names => State.Names;

    /// <inheritdoc cref="QualityState.CurrentLevel"/>
    public static int CurrentLevel => State.CurrentLevel;

    /// <inheritdoc cref="QualityState.Current"/>
    public static QualityLevel Current => State.Current;

    /// <inheritdoc cref="QualityState.AntiAliasing"/>
    public static int AntiAliasing => State.AntiAliasing;

    /// <inheritdoc cref="QualityState.Shadows"/>
    public static bool Shadows => State.Shadows;

    /// <inheritdoc cref="QualityState.DrawDistance"/>
    public static float DrawDistance => State.DrawDistance;

    /// <inheritdoc cref="QualityState.Version"/>
    public static int Version => State.Version;

    /// <inheritdoc cref="QualityState.GetQualityLevel"/>
    public static int GetQualityLevel() => State.GetQualityLevel();

    /// <inheritdoc cref="QualityState.SetQualityLevel"/>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => State.SetQualityLevel(index, applyExpensiveChanges);

    /// <inheritdoc cref="QualityState.SetLevels"/>
    public static void SetLevels(IReadOnlyList<QualityLevel> levels, int current = -1) => State.SetLevels(levels, current);

    /// <inheritdoc cref="QualityState.Reset"/>
    public static void Reset() => State.Reset();
}
