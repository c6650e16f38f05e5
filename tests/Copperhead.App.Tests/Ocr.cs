using System.Diagnostics;
using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// Reads text back from a screenshot with tesseract: a region of the picture is cut out, enlarged and made
/// dark text on light (what tesseract reads best), and tesseract's words come back as one line of text.
/// </summary>
internal static class Ocr
{
    private const int Enlarge = 4;

    /// <summary>Whether tesseract is installed (Debian's tesseract-ocr).</summary>
    public static bool Available { get; } = Find() is not null;

    /// <summary>
    /// The text tesseract reads in the region (x, y, width, height, in pixels) of the picture at
    /// <paramref name="png"/>, its words joined by single blanks; the enlarged region is kept beside it.
    /// </summary>
    public static string Read(string png, int x, int y, int width, int height)
    {
        string region = Path.ChangeExtension(png, null) + $"-ocr-{x}-{y}.png";
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, $"no picture at {png}");
            var cut = Raylib.ImageFromImage(image, new Rectangle(x, y, width, height));
            try
            {
                Raylib.ImageResize(ref cut, width * Enlarge, height * Enlarge);
                Raylib.ImageColorGrayscale(ref cut);
                Raylib.ImageColorInvert(ref cut);
                Assert.True(Raylib.ExportImage(cut, region), $"could not write {region}");
            }
            finally
            {
                Raylib.UnloadImage(cut);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var start = new ProcessStartInfo(Find()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // One block of text, as a dialog or a banner is.
        foreach (string arg in new[] { region, "stdout", "--psm", "6" })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "tesseract did not end");
        Assert.True(process.ExitCode == 0, $"tesseract failed on {region}: {error.Result}");
        return string.Join(' ', text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
    }

    private static string? Find()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "tesseract")))
            {
                return Path.Combine(dir, "tesseract");
            }
        }
        return null;
    }
}
