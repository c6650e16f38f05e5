using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// The first start's quality probe in the window: the level is loaded and drawn at each preset the probe
/// asks for, each pass waited for so its time is its own, while the player sees only the start card (the
/// presenter covers the level). The level plays silent, and whatever it writes to the settings store goes
/// to a store in memory, so the player's own file gets the chosen preset and nothing else. Afterwards the
/// clock is as it was, and the caller loads the first scene as on any start.
/// </summary>
internal static class QualityProbeRun
{
    /// <summary>Runs the probe to its choice; false when the window was closed meanwhile.</summary>
    public static bool Run(EngineLoop loop, RaylibRenderer renderer, WindowPresenter presenter, QualityProbe probe)
    {
        int scene = loop.Scenes.GetBuildIndex(QualityProbe.SceneName);
        if (scene < 0)
        {
            // Nothing like the level to judge by: the shipped preset stays, and a later start may try again.
            loop.Log.Info($"Quality: \"{QualitySettings.Current.Name}\", the shipped preset (no scene {QualityProbe.SceneName} to measure the others by)");
            return true;
        }
        var store = SettingsStore.Current;
        float volume = AudioListener.Volume;
        float timeScale = Time.TimeScale;
        float step = Time.FixedDeltaTime;
        var times = new FrameTimes();
        SettingsStore.Current = new SettingsStore(null);
        AudioListener.Volume = 0f;
        presenter.Covered = true;
        presenter.Times = times;
        renderer.MeasurePasses = true;
        try
        {
            QualitySettings.SetQualityLevel(probe.Drawing, applyExpensiveChanges: false);
            if (!loop.Scenes.LoadSceneNow(scene))
            {
                loop.Log.Warning($"Quality: \"{QualitySettings.Current.Name}\" kept, the scene {QualityProbe.SceneName} to measure the others by did not load");
                QualitySettings.SetQualityLevel(probe.Level, applyExpensiveChanges: false);
                return true;
            }
            while (!probe.Done)
            {
                if (Raylib.WindowShouldClose())
                {
                    return false;
                }
                Screen.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFullscreen());
                times.BeginFrame();
                loop.Frame(Raylib.GetFrameTime());
                double work = (times.SimulationSeconds + times.RenderSeconds + times.ShadowSeconds) * 1000.0;
                times.Reset();
                if (probe.Observe(work))
                {
                    QualitySettings.SetQualityLevel(probe.Drawing, applyExpensiveChanges: false);
                }
            }
        }
        finally
        {
            SettingsStore.Current = store;
            AudioListener.Volume = volume;
            Time.TimeScale = timeScale;
            Time.FixedDeltaTime = step;
            presenter.Covered = false;
            presenter.Times = null;
            renderer.MeasurePasses = false;
        }
        QualitySettings.SetQualityLevel(probe.Level, applyExpensiveChanges: false);
        store.SetInt(QualityProbe.SettingsKey, probe.Level);
        loop.Log.Info(Choice(probe));
        return true;
    }

    private static string Choice(QualityProbe probe)
    {
        string chosen = QualitySettings.Levels[probe.Level].Name;
        string budget = QualityProbe.BudgetMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        string took = probe.LastMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        string measured = QualitySettings.Levels[probe.LastMeasured].Name;
        return probe.LastMeasured == probe.Level
            ? $"Quality: \"{chosen}\", chosen from the frames of {QualityProbe.SceneName} (\"{measured}\" took {took} ms of work a frame, within the budget of {budget} ms)"
            : $"Quality: \"{chosen}\", chosen from the frames of {QualityProbe.SceneName} (\"{measured}\" took {took} ms of work a frame, over the budget of {budget} ms)";
    }
}
