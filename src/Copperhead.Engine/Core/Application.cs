namespace Copperhead.Engine.Core;

/// <summary>The running application (the current engine): its version, quitting and opening links.</summary>
public static class Application
{
    /// <summary>True once quitting was asked for; the main loop ends after the frame.</summary>
    public static bool QuitRequested => EngineLoop.Current.QuitRequested;

    /// <summary>True while the quit hooks run and after.</summary>
    public static bool IsQuitting => EngineLoop.Current.IsQuitting;

    /// <summary>
    /// What opens a link, its task ending true once the link is handed on; the app installs the desktop's
    /// opener. Null: links are only logged.
    /// </summary>
    public static Func<string, Task<bool>>? LinkOpener
    {
        get => EngineLoop.Current.LinkOpener;
        set => EngineLoop.Current.LinkOpener = value;
    }

    /// <summary>The game's version as the player is shown it; empty where the app set none.</summary>
    public static string Version => EngineLoop.Current.Version;

    /// <summary>The crash report that the run before this one left for the player to send, or null.</summary>
    public static string? LastCrashReport => EngineLoop.Current.LastCrashReport;

    /// <summary>Asks the application to quit at the end of the frame.</summary>
    public static void Quit() => EngineLoop.Current.QuitRequested = true;

    /// <summary>
    /// Opens a web link with the desktop's opener. The task ends true once the link is handed on, false
    /// where it could not be (no opener, a refused link, no browser); it may end on another thread.
    /// </summary>
    public static Task<bool> OpenUrl(string url)
    {
        var engine = EngineLoop.Current;
        var opener = engine.LinkOpener;
        if (opener is null)
        {
            engine.Log.Info($"Application.OpenUrl: {url}");
            return Task.FromResult(false);
        }
        try
        {
            return opener(url) ?? Task.FromResult(false);
        }
        catch (Exception ex)
        {
            engine.Log.Warning($"Application.OpenUrl: the opener failed on {url}: {ex.Message}");
            return Task.FromResult(false);
        }
    }
}
