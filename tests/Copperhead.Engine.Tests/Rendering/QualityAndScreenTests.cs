/*
 * Checks the static QualitySettings and Screen facades, and the loader that fills the quality
 * presets from a JSON file. The constructor starts a headless engine before touching either
 * facade, then puts both back to their defaults, and Dispose resets them again after the test. The
 * loading tests hand EngineLoop.Current.Quality to the loader and read the outcome back through
 * QualitySettings and the log, so they depend on the engine made in the constructor.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Rendering;

public class QualityAndScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this runs before
    /// every one of them and no case sees the level, resolution or log entries of another.
    /// </summary>
    public QualityAndScreenTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        QualitySettings.Reset();
        Screen.Reset();
        Log.Clear();
    }

    public void Dispose()
    {
        QualitySettings.Reset();
        Screen.Reset();
    }

    [Fact]
    public void PresetsSwitchAtOnceButAntiAliasingOnlyWithExpensiveChanges()
    {
        Assert.Equal(["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"], QualitySettings.Names);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        Assert.Equal(4, QualitySettings.AntiAliasing);

        // Level 2 brings its own draw distance of 300 at once, while anti-aliasing stays at the 4
        // samples of level 5.
        QualitySettings.SetQualityLevel(2, applyExpensiveChanges: false);
        Assert.Equal(("Simple", 300f, 4), (QualitySettings.Current.Name, QualitySettings.DrawDistance, QualitySettings.AntiAliasing));
        // Without the argument the expensive part is applied too, so anti-aliasing drops from 4 to
        // 0.
        QualitySettings.SetQualityLevel(0);
        Assert.Equal((false, 0), (QualitySettings.Shadows, QualitySettings.AntiAliasing));
        // An index past the end is clamped to the last preset: 99 becomes 5.
        QualitySettings.SetQualityLevel(99);
        Assert.Equal(5, QualitySettings.CurrentLevel);
    }

    [Fact]
    public void TheShippedPresetsLoad()
    {
        string root = Copperhead.Engine.Serialization.ContentLoader.FindContentRoot()!;
        Assert.True(Copperhead.Engine.Serialization.QualityFile.Load(EngineLoop.Current.Quality, Path.Combine(root, "quality.json")));
        Assert.Equal(6, QualitySettings.Names.Length);
        // The software-rendering preset looks its shadows up once a pixel; the richer ones keep soft edges.
        var levels = QualitySettings.Levels;
        Assert.Equal([false, true], new[] { levels[2].SoftShadows, levels[3].SoftShadows });
    }

    /// <summary>
    /// Each row pairs a file's text with a part of the warning it must cause. The allowed range of
    /// "current" follows the number of levels, so one level gives 0..0.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [ { "shadows": true } ] }""", "line 1, field levels[0]: needs a \"name\"")]
    [InlineData("""{ "levels": [ { "name": "A", "shadowResolution": "high" } ] }""", "line 1, field levels[0].shadowResolution: expected a whole number, found the text \"high\"")]
    [InlineData("""{ "current": "best", "levels": [ { "name": "A" } ] }""", "field current: expected a whole number")]
    [InlineData("""{ "current": 3, "levels": [ { "name": "A" } ] }""", "field current: 3 is outside 0..0")]
    [InlineData("""{ "levels": [ { "name": "A", "drawDistance": 1e400 } ] }""", "field levels[0].drawDistance: expected a number, found the number 1e400")]
    [InlineData("""{ "levels": [ { "name": "A", "shadowResolution": 100000 } ] }""", "100000 is outside 64..16384")]
    [InlineData("""{ "levels": [ { "name": "A", "shadow": false } ] }""", "unknown key \"shadow\"")]
    [InlineData("""{ "levels": [ { "name": "A", "softShadows": 1 } ] }""", "field levels[0].softShadows: expected")]
    [InlineData("""{ "levels": [ { "name": "A" }, { "name": "A" } ] }""", "\"A\" is given twice")]
    [InlineData("""{ "levels": [] }""", "non-empty")]
    [InlineData("[", "not valid JSON")]
    public void ABrokenQualityFileIsNamedAndTheBuiltInPresetsStay(string contents, string problem)
    {
        // The random folder name keeps rows and parallel runs apart, while the file itself must be
        // called quality.json because the warning is checked for that name.
        string folder = Path.Combine(Path.GetTempPath(), "copperhead-quality-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string broken = Path.Combine(folder, "quality.json");
        File.WriteAllText(broken, contents);
        Log.Clear();
        try
        {
            Assert.False(Copperhead.Engine.Serialization.QualityFile.Load(EngineLoop.Current.Quality, broken));
            var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("quality.json", warning.Message);
            Assert.Contains(problem, warning.Message);
            // No row holds more than two levels, so six names show that nothing of the refused
            // file was taken over.
            Assert.Equal(6, QualitySettings.Names.Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void WithoutAWindowResolutionAndFullScreenChangesApplyAtOnce()
    {
        Screen.SetResolution(1024, 768, true, 75);
        Assert.Equal(new Resolution(1024, 768, 75), Screen.CurrentResolution);
        Assert.True(Screen.FullScreen);
        Screen.FullScreen = false;
        Assert.False(Screen.FullScreen);
        // A width of zero is refused, and the width set before stays.
        Screen.SetResolution(0, 768, false);
        Assert.Equal(1024, Screen.Width);
        Assert.NotEmpty(Screen.Resolutions);
    }
}
