using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// The window's icon (the one the desktop shows in its task bar and switcher), from the picture shipped
/// beside the executable; without that file the window keeps the desktop's own icon.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "copperhead.png";

    public static void Set()
    {
        string path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Copperhead.Engine.Core.Log.Warning($"The window's icon {path} cannot be read; the window keeps the desktop's icon");
            return;
        }
        // The window takes 8-bit RGBA pixels only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
