using System.Diagnostics;
using System.Globalization;

namespace Copperhead.App.Tests;

/// <summary>
/// Reads what an app's X display shows: a picture of the whole screen (ImageMagick's import), the text in a
/// part of it (tesseract, on the part enlarged) and the colour at a point. The tests that use it skip where
/// either tool is missing.
/// </summary>
internal static class ScreenReader
{
    /// <summary>Whether tesseract and ImageMagick can be run here.</summary>
    public static bool Installed() => Runs("tesseract", "--version") && Runs("convert", "-version") && Runs("import", "-version");

    /// <summary>Saves the display's whole screen as a PNG file at <paramref name="path"/>.</summary>
    public static void Capture(TestDisplay display, string path)
    {
        var (code, output) = display.Run("import", "-window", "root", path);
        Assert.True(code == 0 && File.Exists(path), $"import could not take the screen: {output}");
    }

    /// <summary>The text tesseract reads in the rectangle (screen pixels) of a picture, on one line.</summary>
    public static string Read(string picture, int x, int y, int width, int height)
    {
        string part = Path.ChangeExtension(picture, $".{x}-{y}.png");
        // Enlarged, grey and with its contrast stretched, HUD-sized text reads reliably.
        Tool("convert", picture, "-crop", $"{width}x{height}+{x}+{y}", "+repage", "-resize", "300%", "-colorspace", "Gray", "-normalize", part);
        string text = Tool("tesseract", part, "stdout", "--psm", "6");
        return string.Join(' ', text.Split((char[])['\n', '\r'], StringSplitOptions.RemoveEmptyEntries)).Trim();
    }

    /// <summary>The colour at a pixel of a picture, as 0..255 channels.</summary>
    public static (int R, int G, int B) Pixel(string picture, int x, int y)
    {
        string value = Tool("convert", picture, "-format", $"%[fx:int(255*p{{{x},{y}}}.r)] %[fx:int(255*p{{{x},{y}}}.g)] %[fx:int(255*p{{{x},{y}}}.b)]", "info:");
        var parts = value.Trim().Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private static string Tool(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), $"{file} did not end");
        Assert.True(process.ExitCode == 0, $"{file} failed: {stderr.Result}");
        return stdout.Result;
    }

    private static bool Runs(string file, string arg)
    {
        try
        {
            var info = new ProcessStartInfo(file, arg) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var process = Process.Start(info)!;
            process.WaitForExit(30_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
