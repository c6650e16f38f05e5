/*
 * Calls WindowAntiAliasing.For with a quality file and a cache folder that both lie in a temporary
 * directory made for each test and deleted after it. WriteQuality sets the preset and the file's
 * time, For is asked for the sample count, and the tests then change the file or the cache and ask
 * again. Neither folder exists at the start of a test.
 */
namespace Copperhead.App.Tests;

/// <summary>
/// The window's anti-aliasing is remembered between starts and follows the quality file whenever that
/// file changes; a record that is damaged or gone only means the file is read again.
/// </summary>
public sealed class WindowAntiAliasingTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("copperhead-window-aa").FullName;

    private string Quality => Path.Combine(_root, "content", "quality.json");

    private string Cache => Path.Combine(_root, "cache");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// `current` picks the starting preset by index: 0 gives 0 samples, 1 gives 4, so the answer
    /// tells which version of the file was used.
    /// </summary>
    private void WriteQuality(int current, DateTime written)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Quality)!);
        File.WriteAllText(Quality, $$"""
            { "current": {{current}}, "levels": [
              { "name": "Plain", "shadows": false, "shadowResolution": 512, "antiAliasing": 0, "drawDistance": 150, "pixelLightCount": 0 },
              { "name": "Smooth", "shadows": false, "shadowResolution": 512, "antiAliasing": 4, "drawDistance": 150, "pixelLightCount": 0 } ] }
            """);
        // Set after writing, since the write itself stamps the file with the present time.
        File.SetLastWriteTimeUtc(Quality, written);
    }

    [Fact]
    public void Each_start_gets_the_starting_presets_samples_and_a_changed_file_is_read_again()
    {
        var monday = new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        WriteQuality(1, monday);
        Assert.Equal(4, WindowAntiAliasing.For(Quality, Cache));
        Assert.Equal(4, WindowAntiAliasing.For(Quality, Cache));

        // The same length, another preset: only the time of writing tells the file changed.
        WriteQuality(0, monday.AddSeconds(1));
        Assert.Equal(0, WindowAntiAliasing.For(Quality, Cache));
        Assert.Equal(0, WindowAntiAliasing.For(Quality, Cache));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("a stamp of another file\n4\n")]
    [InlineData("\n\n\n")]
    public void A_damaged_record_is_read_past_and_replaced(string damaged)
    {
        WriteQuality(0, new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0, WindowAntiAliasing.For(Quality, Cache));
        // Each file in the cache is overwritten, so the test needs no knowledge of the record's
        // name.
        foreach (string record in Directory.GetFiles(Cache))
        {
            File.WriteAllText(record, damaged);
        }

        // One damaged record holds a 4 while the file says 0, so an answer of 4 would mean the
        // record was believed.
        Assert.Equal(0, WindowAntiAliasing.For(Quality, Cache));
        WriteQuality(1, new DateTime(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal(4, WindowAntiAliasing.For(Quality, Cache));
    }

    [Fact]
    public void Without_a_readable_quality_file_the_window_gets_the_engines_default_and_nothing_is_remembered()
    {
        string missing = Path.Combine(_root, "content", "nothing.json");
        Assert.Equal(new Copperhead.Engine.Rendering.QualityState().AntiAliasing, WindowAntiAliasing.For(missing, Cache));
        // GetFiles throws on a folder that does not exist, hence the check before it.
        Assert.False(Directory.Exists(Cache) && Directory.GetFiles(Cache).Length > 0, "a missing file leaves no record");
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_only_the_record()
    {
        WriteQuality(1, new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc));
        // A file stands where the parent folder should be, so creating "cache" beneath it fails.
        string blocked = Path.Combine(_root, "blocked");
        File.WriteAllText(blocked, "a file where the cache folder would go");
        Assert.Equal(4, WindowAntiAliasing.For(Quality, Path.Combine(blocked, "cache")));
    }
}
