/*
 * Checks that engine state reached through static members, such as Time, Rng, Screen and
 * Resources, belongs to the current engine and not to the process. The first test changes a range
 * of settings, creates a second engine and expects the defaults back. The second runs two engines
 * on parallel tasks and expects each to read back its own values.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Services;
using EngineGui = Copperhead.Engine.Gui.Gui;

namespace Copperhead.Engine.Tests.Core;

public class FreshEngineTests
{
    // Everything a game or test can change about an engine, changed in a way a fresh engine must not show.
    private static void Spoil()
    {
        Resources.Register("texture:spoiled", new Texture2D(4, 4));
        QualitySettings.SetQualityLevel(0);
        GuiSkin.Default = new GuiSkin { Name = "spoiled" };
        EngineGui.Color = Color.Red;
        Layers.SetName(9, "Spoiled");
        SettingsStore.Current.SetInt("spoiled", 1);
        RenderSettings.Fog = true;
        Screen.SetResolution(640, 480, true);
        Time.TimeScale = 0.25f;
        Rng.Seed(99);
        Log.Warning("spoiled");
        Application.Quit();
    }

    [Fact]
    public void A_new_engine_carries_nothing_over_from_the_one_before()
    {
        new HeadlessRunner();
        // The first draw is taken before Spoil reseeds the generator. The next engine's first draw
        // must equal it, which shows that neither the new seed nor the number of draws carries
        // over.
        float firstValue = Rng.Value;
        Spoil();

        new HeadlessRunner();
        Assert.False(Resources.Contains("texture:spoiled"));
        // The highest level is the default, while Spoil chose level 0.
        Assert.Equal(QualitySettings.Levels.Count - 1, QualitySettings.CurrentLevel);
        Assert.Equal("default", GuiSkin.Default.Name);
        Assert.Equal(Color.White, EngineGui.Color);
        Assert.Equal(-1, Layers.NameToLayer("Spoiled"));
        Assert.False(SettingsStore.Current.HasKey("spoiled"));
        Assert.False(RenderSettings.Fog);
        Assert.Equal((1280, 720, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(firstValue, Rng.Value);
        Assert.False(Log.Contains(LogLevel.Warning, "spoiled"));
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public async Task Engines_on_parallel_tasks_each_see_only_their_own_state()
    {
        // Both tasks run at once and interleave their steps; each must read back what it wrote.
        using var bothReady = new Barrier(2);
        async Task<(int Level, float Scale, bool Registered)> Run(int level, float scale, string key)
        {
            await Task.Yield();
            var run = new HeadlessRunner();
            QualitySettings.SetQualityLevel(level);
            Time.TimeScale = scale;
            Resources.Register(key, new Texture2D(1, 1));
            // Both tasks write before they meet here and read only afterwards. If the state were
            // shared, both would see the values written last and one would fail. The time limit
            // keeps a task from waiting for ever when the other one dies early.
            bothReady.SignalAndWait(TimeSpan.FromSeconds(10));
            run.Step(5, 1f / 60f);
            string other = key == "texture:a" ? "texture:b" : "texture:a";
            // The key check looks both ways: its own texture must be there and the other task's
            // must not.
            return (QualitySettings.CurrentLevel, Time.TimeScale, Resources.Contains(key) && !Resources.Contains(other));
        }

        var results = await Task.WhenAll(Task.Run(() => Run(1, 0.5f, "texture:a")), Task.Run(() => Run(3, 2f, "texture:b")));
        Assert.Equal((1, 0.5f, true), results[0]);
        Assert.Equal((3, 2f, true), results[1]);
    }
}
