using System.Security.Cryptography;
using Copperhead.Engine.Core;

namespace Copperhead.App;

/// <summary>
/// Remembers that a content folder passed the full check at start (every template read and checked), so
/// that later starts with the same files read each template only when it is first used. The key is a hash
/// of every content file's path and bytes and of the engine build that checked them: a changed, added or
/// removed file, or another build of the checker, gives another key and so the full check again, with
/// the same messages. What is remembered sits in the user's data folder, one small file per content
/// folder; one that is missing, unreadable or holds anything else only means a full check.
/// </summary>
internal sealed class ContentCheck
{
    private readonly string _record;

    private ContentCheck(string record, string key)
    {
        _record = record;
        Key = key;
    }

    /// <summary>The hash of the content files and of the checking engine.</summary>
    public string Key { get; }

    /// <summary>
    /// The check of <paramref name="contentRoot"/> with its record in <paramref name="cacheFolder"/>; null when
    /// the files cannot all be read now (the full check then says what is wrong).
    /// </summary>
    public static ContentCheck? For(string contentRoot, string cacheFolder)
    {
        string root = Path.GetFullPath(contentRoot);
        string record = Path.Combine(cacheFolder, $"content-{Hex(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(root)))[..16]}.check");
        try
        {
            return new ContentCheck(record, HashOf(root));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether these very files passed the full check before.</summary>
    public bool PassedBefore()
    {
        try
        {
            return File.Exists(_record) && File.ReadAllText(_record).Trim() == Key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Notes that these files passed the full check; a record that cannot be written is only logged.</summary>
    public void RememberPassed()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_record)!);
            string temporary = _record + $".{Environment.ProcessId}.tmp";
            File.WriteAllText(temporary, Key + "\n");
            File.Move(temporary, _record, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The content check could not be remembered in {_record} ({ex.Message}); the next start checks every file again");
        }
    }

    private static string HashOf(string root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The checker's own build: new rules in a new build check the same files again.
        hash.AppendData(typeof(Copperhead.Engine.Serialization.ContentLoader).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file) + "\0" + bytes.Length + "\0"));
            hash.AppendData(bytes);
        }
        return Hex(hash.GetHashAndReset());
    }

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes).ToLowerInvariant();
}
