using System.Diagnostics;

namespace Copperhead.App.Tests;

/// <summary>
/// Reads the text of a part of a screenshot with tesseract, after ImageMagick made it black on white and
/// twice as large (the game's light text on its dark panels reads badly as it is). Null where either tool
/// is missing.
/// </summary>
internal static class ScreenText
{
    public static bool Available => OnPath("tesseract") && OnPath("convert");

    /// <summary>The text in the rectangle (pixels of the picture) of the PNG file, or null without the tools.</summary>
    public static string? Read(string png, int x, int y, int width, int height)
    {
        if (!Available)
        {
            return null;
        }
        string clean = Path.ChangeExtension(png, ".ocr.png");
        Run("convert", png, "-crop", $"{width}x{height}+{x}+{y}", "-colorspace", "Gray", "-negate", "-resize", "200%", "-threshold", "45%", clean);
        return Run("tesseract", clean, "-", "--psm", "6");
    }

    private static string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} failed: {error.Result}");
        return output;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
