namespace Copperhead.App.Tests;

/// <summary>
/// The window's multisampling is remembered between starts only for the very preset file it was read from:
/// an edited, replaced or other file is read again, and a damaged record is no more than a missing one.
/// </summary>
public sealed class WindowSamplesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("copperhead-window-samples").FullName;

    private string Cache => Path.Combine(_root, "cache");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Presets(string folder, int current)
    {
        string path = Path.Combine(_root, folder, "quality.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""
            { "current": {{current}}, "levels": [
                { "name": "Plain", "antiAliasing": 0 },
                { "name": "Smooth", "antiAliasing": 4 } ] }
            """);
        return path;
    }

    [Fact]
    public void The_remembered_samples_follow_every_change_of_the_preset_file()
    {
        string presets = Presets("content", current: 1);
        Assert.Equal(4, WindowSamples.For(presets, Cache));
        Assert.Equal(4, WindowSamples.For(presets, Cache));

        // Edited to start at the plain preset (same length, a later change time).
        File.WriteAllText(presets, File.ReadAllText(presets).Replace("\"current\": 1", "\"current\": 0"));
        File.SetLastWriteTimeUtc(presets, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(0, WindowSamples.For(presets, Cache));

        // Another content folder's presets are its own.
        Assert.Equal(4, WindowSamples.For(Presets("other", current: 1), Cache));
        Assert.Equal(0, WindowSamples.For(presets, Cache));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("\n\n\n-4")]
    public void A_damaged_record_means_the_presets_are_read(string record)
    {
        string presets = Presets("content", current: 1);
        Assert.Equal(4, WindowSamples.For(presets, Cache));
        foreach (string file in Directory.GetFiles(Cache))
        {
            File.WriteAllText(file, record);
        }
        Assert.Equal(4, WindowSamples.For(presets, Cache));
    }

    [Fact]
    public void Missing_or_broken_presets_open_the_window_with_the_built_in_samples()
    {
        int builtIn = new Copperhead.Engine.Rendering.QualityState().AntiAliasing;
        Assert.Equal(builtIn, WindowSamples.For(Path.Combine(_root, "none", "quality.json"), Cache));
        string broken = Presets("broken", current: 1);
        File.WriteAllText(broken, "{ \"levels\": ");
        Assert.Equal(builtIn, WindowSamples.For(broken, Cache));
    }
}
