using Copperhead.App;

namespace Copperhead.App.Tests;

/// <summary>
/// --screenshot either saves the whole picture or fails the run with a message naming the path, leaving no
/// empty or cut-off file behind.
/// </summary>
public class ScreenshotTests
{
    [SkippableFact]
    public void A_screenshot_the_disk_cannot_hold_fails_the_run_naming_its_path_and_leaves_no_file()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/bash"), "the file size limit is set through bash on Linux");
        string dir = Path.Combine(Path.GetTempPath(), $"copperhead-fullshot-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string shots = Path.Combine(dir, "shots");
        string shot = Path.Combine(shots, "full.png");
        try
        {
            using var display = TestDisplay.Start();
            // A file size limit of 16 KB stands in for a disk that fills up: a file can be made (so the check
            // before the run passes) but not filled. The signal the kernel sends for it is ignored, so the write
            // fails as it does on a full disk; the runtime's double mapping of code, which the limit would
            // also stop, is turned off.
            const string script = "trap '' XFSZ; ulimit -f 16; export XDG_DATA_HOME=\"$1\" XDG_CONFIG_HOME=\"$2\" DOTNET_EnableWriteXorExecute=0 MESA_SHADER_CACHE_DISABLE=true; shift 2; exec dotnet \"$@\"";
            var (code, output) = display.Run("bash", "-c", script, "copperhead", Path.Combine(dir, "data"), Path.Combine(dir, "config"),
                AppRunner.AppPath, "--test-scene", "--screenshot", shot, "--frames", "20");

            Assert.True(code != 0, $"the run should fail: {output}");
            Assert.Contains($"Copperhead could not save the screenshot: {shot} could not be written", output);
            Assert.Empty(Directory.GetFileSystemEntries(shots));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_saved_picture_replaces_the_old_one_whole_and_leaves_nothing_else()
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-shot-").FullName;
        try
        {
            string path = Path.Combine(dir, "shot.png");
            File.WriteAllBytes(path, [1, 2, 3]);
            byte[] picture = [.. Enumerable.Range(0, 70_000).Select(i => (byte)i)];

            Assert.Null(ScreenshotFile.Save(picture, path));
            Assert.Equal(picture, File.ReadAllBytes(path));
            Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("missing folder")]
    [InlineData("nothing encoded")]
    public void A_picture_that_cannot_be_saved_is_refused_naming_the_path_and_the_old_file_stays(string fault)
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-shot-").FullName;
        try
        {
            string path = fault == "missing folder" ? Path.Combine(dir, "gone", "shot.png") : Path.Combine(dir, "shot.png");
            if (fault != "missing folder")
            {
                File.WriteAllBytes(path, [1, 2, 3]);
            }
            byte[] picture = fault == "nothing encoded" ? [] : [9, 9, 9, 9];

            string? problem = ScreenshotFile.Save(picture, path);

            Assert.NotNull(problem);
            Assert.StartsWith($"{path} could not be written (", problem);
            Assert.Equal(fault == "missing folder" ? [] : new[] { path }, Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories));
            if (fault != "missing folder")
            {
                Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
