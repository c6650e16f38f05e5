using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Tests.Rendering;

public class QualityAndScreenTests : IDisposable
{
    public QualityAndScreenTests()
    {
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

        QualitySettings.SetQualityLevel(2, applyExpensiveChanges: false);
        Assert.Equal(("Simple", 300f, 4), (QualitySettings.Current.Name, QualitySettings.DrawDistance, QualitySettings.AntiAliasing));
        QualitySettings.SetQualityLevel(0);
        Assert.Equal((false, 0), (QualitySettings.Shadows, QualitySettings.AntiAliasing));
        QualitySettings.SetQualityLevel(99);
        Assert.Equal(5, QualitySettings.CurrentLevel);
    }

    [Fact]
    public void TheShippedPresetsLoadAndABrokenFileKeepsTheBuiltInOnes()
    {
        string root = Copperhead.Engine.Serialization.ContentLoader.FindContentRoot()!;
        Assert.True(QualitySettings.Load(Path.Combine(root, "quality.json")));
        Assert.Equal(6, QualitySettings.Names.Length);

        string broken = Path.GetTempFileName();
        File.WriteAllText(broken, "{ \"levels\": [ { \"shadows\": true } ] }");
        try
        {
            Assert.False(QualitySettings.Load(broken));
            Assert.True(Log.Contains(LogLevel.Warning, "levels[0] needs a \"name\""));
            Assert.Equal(6, QualitySettings.Names.Length);
        }
        finally
        {
            File.Delete(broken);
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
        Screen.SetResolution(0, 768, false);
        Assert.Equal(1024, Screen.Width);
        Assert.NotEmpty(Screen.Resolutions);
    }
}
