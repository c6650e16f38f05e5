using System.Diagnostics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

/// <summary>
/// Opens web links with the desktop's opener (xdg-open on Linux, open on macOS, the shell's URL handler on
/// Windows). Only absolute http and https addresses are opened, handed over as one argument and never
/// through a command line a shell would read; anything else is logged and ignored.
/// </summary>
public static class UrlOpener
{
    /// <summary>Whether <paramref name="url"/> is an address this opener hands on.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048 || url.AsSpan().IndexOfAny('\0', '\n', '\r') >= 0)
        {
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>The program and argument that would open the link on this platform.</summary>
    public static ProcessStartInfo? StartInfoFor(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            return null;
        }
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        return info;
    }

    // How long the opener is given to say it failed; one still running then has handed the link on.
    private static readonly TimeSpan OpenerAnswer = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Opens the link, or logs why not. Never throws. The task ends true once the opener has started and
    /// not failed (it ended well, or still runs after a few seconds), false where the link was refused,
    /// the opener could not be started or it ended with an error (no browser to hand the link to).
    /// </summary>
    public static Task<bool> Open(string url)
    {
        var info = StartInfoFor(url);
        if (info is null)
        {
            Log.Warning($"Not opening \"{Printable(url)}\": only http and https links are opened");
            return Task.FromResult(false);
        }
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {info.ArgumentList[0]}: {ex.Message}");
            return Task.FromResult(false);
        }
        if (process is null)
        {
            return Task.FromResult(false);
        }
        return Answer(process, info.FileName, info.ArgumentList[0]);
    }

    private static async Task<bool> Answer(Process process, string program, string link)
    {
        using (process)
        {
            using var wait = new CancellationTokenSource(OpenerAnswer);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (process.ExitCode != 0)
            {
                Log.Warning($"Could not open {link}: {program} ended with code {process.ExitCode}");
                return false;
            }
            return true;
        }
    }

    /// <summary>
    /// The link as a log line may show it: control characters escaped (a newline in a refused link must not
    /// start a line of its own in the log) and a long link shortened.
    /// </summary>
    public static string Printable(string? url)
    {
        if (url is null)
        {
            return "";
        }
        const int Shown = 200;
        var sb = new System.Text.StringBuilder(System.Math.Min(url.Length, Shown) + 16);
        foreach (char c in url.Length > Shown ? url[..Shown] : url)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }
        if (url.Length > Shown)
        {
            sb.Append("...");
        }
        return sb.ToString();
    }
}
