namespace Copperhead.Engine.Input;

/// <summary>
/// The folder of recorded runs: every run ends up here as a file of its own, the newest
/// <see cref="KeepNewest"/> stay, and so does every run that was a personal best (the fastest win of its
/// scene, level and mode) when it was played.
/// </summary>
public sealed class DemoLibrary
{
    /// <summary>How many of the newest demos are kept besides the personal bests.</summary>
    public const int KeepNewest = 20;

    /// <summary>A library in <paramref name="folder"/> (made when the first demo is saved).</summary>
    public DemoLibrary(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    /// <summary>The folder the demos live in.</summary>
    public string Folder { get; }

    /// <summary>
    /// The demo folder in the user's data folder: $XDG_DATA_HOME/Copperhead/demos, or
    /// ~/.local/share/Copperhead/demos without it, on Linux; the platform's own data folder elsewhere.
    /// </summary>
    public static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = OperatingSystem.IsLinux()
            ? (string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg)
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(root, "Copperhead", "demos");
    }

    /// <summary>Every demo in the folder, newest first; files that cannot be read say why.</summary>
    public IReadOnlyList<DemoEntry> List()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        var entries = new List<DemoEntry>();
        foreach (string path in Directory.GetFiles(Folder, "*" + DemoFile.Extension))
        {
            entries.Add(DemoFile.TryLoad(path, out var demo, out string? problem)
                ? new DemoEntry(path, demo!.Header, null)
                : new DemoEntry(path, null, problem));
        }
        entries.Sort((a, b) => Newest(b).CompareTo(Newest(a)));
        return entries;
    }

    /// <summary>
    /// The fastest kept win of a scene's level in a mode, or null when there is none; of two as fast, the
    /// earlier, which was the personal best (a later run only as fast is not one).
    /// </summary>
    public DemoEntry? Best(string scene, int level, string mode)
    {
        DemoEntry? best = null;
        foreach (var entry in List())
        {
            if (entry.Header is { Won: true } h && h.Scene == scene && h.Level == level && h.Mode == mode
                && (best is null || h.Seconds < best.Header!.Seconds || (h.Seconds == best.Header.Seconds && h.RecordedAt < best.Header.RecordedAt)))
            {
                best = entry;
            }
        }
        return best;
    }

    /// <summary>
    /// Saves a finished run (marked as a personal best when it is the fastest win of its kind so far),
    /// then lets go of the oldest demos beyond the newest <see cref="KeepNewest"/> that were no personal
    /// best. Returns the file written and the header as saved.
    /// </summary>
    public DemoEntry Save(Demo demo)
    {
        ArgumentNullException.ThrowIfNull(demo);
        Directory.CreateDirectory(Folder);
        var h = demo.Header;
        if (h.Won)
        {
            var best = Best(h.Scene, h.Level, h.Mode);
            demo = demo with { Header = h with { PersonalBest = best is null || h.Seconds < best.Header!.Seconds } };
        }
        string path = FreeName(demo.Header);
        DemoFile.Save(path, demo);
        Prune();
        return new DemoEntry(path, demo.Header, null);
    }

    private void Prune()
    {
        int kept = 0;
        foreach (var entry in List())
        {
            if (entry.Header is null)
            {
                // A damaged file is the player's to look at or delete; it is never counted or removed.
                continue;
            }
            if (entry.Header.PersonalBest || kept++ < KeepNewest)
            {
                continue;
            }
            try
            {
                File.Delete(entry.Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Core.Log.Warning($"Demos: {entry.Path} could not be removed ({ex.Message})");
            }
        }
    }

    private string FreeName(DemoHeader h)
    {
        string stem = $"{h.RecordedAt:yyyyMMdd-HHmmss}-{Clean(h.Scene)}-{h.Level}-{Clean(h.Mode)}";
        string path = System.IO.Path.Combine(Folder, stem + DemoFile.Extension);
        for (int i = 2; File.Exists(path); i++)
        {
            path = System.IO.Path.Combine(Folder, $"{stem}-{i}{DemoFile.Extension}");
        }
        return path;
    }

    // Scene and mode names come from content; only letters and digits reach a file name.
    private static string Clean(string text)
    {
        var kept = text.Where(char.IsAsciiLetterOrDigit).Take(40).ToArray();
        return kept.Length == 0 ? "run" : new string(kept);
    }

    private static DateTime Newest(DemoEntry e) => e.Header?.RecordedAt ?? File.GetLastWriteTimeUtc(e.Path);
}
