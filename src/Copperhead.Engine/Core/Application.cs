namespace Copperhead.Engine.Core;

/// <summary>The running application: quitting and opening links.</summary>
public static class Application
{
    /// <summary>True once quitting was asked for; the main loop ends after the frame.</summary>
    public static bool QuitRequested { get; internal set; }

    /// <summary>True while the quit hooks run and after.</summary>
    public static bool IsQuitting { get; internal set; }

    /// <summary>What opens a link; the app installs the desktop's opener. Null: links are only logged.</summary>
    public static Action<string>? LinkOpener { get; set; }

    /// <summary>Asks the application to quit at the end of the frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Opens a web link with the desktop's opener.</summary>
    public static void OpenUrl(string url)
    {
        if (LinkOpener is null)
        {
            Log.Info($"Application.OpenUrl: {url}");
            return;
        }
        LinkOpener(url);
    }

    internal static void Reset()
    {
        QuitRequested = false;
        IsQuitting = false;
    }
}
