using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A short hash over every file of a content folder (names and bytes): two runs share it exactly when
/// they play the same content, so a demo recorded on other content is told apart before it is played.
/// Each folder is hashed once per process.
/// </summary>
public static class ContentHash
{
    private static readonly ConcurrentDictionary<string, string> Known = new(StringComparer.Ordinal);

    /// <summary>The hash of the content folder at <paramref name="root"/> (16 hexadecimal digits).</summary>
    public static string Of(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Known.GetOrAdd(Path.GetFullPath(root), Compute);
    }

    /// <summary>Hashes the folder afresh, without the cache (after content changed on disk).</summary>
    public static string Compute(string root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(root, f).Replace('\\', '/'), Path: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        foreach (var (name, path) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(name));
            sha.AppendData([0]);
            sha.AppendData(File.ReadAllBytes(path));
            sha.AppendData([0]);
        }
        return Convert.ToHexString(sha.GetHashAndReset(), 0, 8).ToLowerInvariant();
    }
}
