using System.Text.RegularExpressions;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests;

/// <summary>The engine's folders depend on each other one way only.</summary>
public class EngineFolderTests
{
    private static string EngineSource()
    {
        string content = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        return Path.Combine(Path.GetDirectoryName(content)!, "src", "Copperhead.Engine");
    }

    /// <summary>For each folder, the folders its files name (by using, full name or a folder-qualified name).</summary>
    private static Dictionary<string, HashSet<string>> Uses()
    {
        string root = EngineSource();
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).Cast<string>().ToArray();
        var uses = folders.ToDictionary(f => f, _ => new HashSet<string>());
        foreach (var folder in folders)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string code = Regex.Replace(File.ReadAllText(file), @"//.*", "");
                foreach (var other in folders)
                {
                    if (other == folder)
                    {
                        continue;
                    }
                    if (Regex.IsMatch(code, $@"using Copperhead\.Engine\.{other};|Copperhead\.Engine\.{other}\.|(?<![\w.]){other}\.[A-Z]"))
                    {
                        uses[folder].Add(other);
                    }
                }
            }
        }
        return uses;
    }

    [Fact]
    public void No_folder_reaches_back_to_itself()
    {
        var uses = Uses();
        var loops = new List<string>();
        foreach (var start in uses.Keys)
        {
            // A depth-first walk from each folder; reaching the start again is a loop.
            var path = new Stack<string>();
            var seen = new HashSet<string>();
            void Walk(string at)
            {
                path.Push(at);
                foreach (var next in uses[at])
                {
                    if (next == start)
                    {
                        loops.Add(string.Join(" -> ", path.Reverse().Append(start)));
                    }
                    else if (seen.Add(next))
                    {
                        Walk(next);
                    }
                }
                path.Pop();
            }
            Walk(start);
        }
        Assert.Empty(loops);
    }
}
