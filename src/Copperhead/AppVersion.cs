using System.Reflection;

namespace Copperhead.App;

/// <summary>
/// The game's version as the build stamped it: the number from the build's properties and the git commit it
/// was built from, which the SDK appends to the informational version ("0.1.0+1a2b3c..."). A build from a
/// source tarball without git has no commit and says so.
/// </summary>
internal static class AppVersion
{
    // Enough of the commit to find it again; git itself shows seven to twelve.
    private const int ShortCommit = 12;

    private static readonly string Stamp =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number ("0.1.0").</summary>
    public static string Number => Split(Stamp).Number;

    /// <summary>The commit the build came from, shortened, or null where the build did not know it.</summary>
    public static string? Commit => Split(Stamp).Commit;

    /// <summary>The version as the player is shown it: "0.1.0 (commit 1a2b3c4d5e6f)" or "0.1.0 (commit unknown)".</summary>
    public static string Text => Describe(Stamp);

    /// <summary>The shown text of an informational version.</summary>
    public static string Describe(string stamp)
    {
        var (number, commit) = Split(stamp);
        return $"{number} (commit {commit ?? "unknown"})";
    }

    private static (string Number, string? Commit) Split(string stamp)
    {
        int plus = stamp.IndexOf('+');
        if (plus < 0)
        {
            return (stamp, null);
        }
        string commit = stamp[(plus + 1)..];
        return (stamp[..plus], commit.Length == 0 ? null : commit[..Math.Min(ShortCommit, commit.Length)]);
    }
}
