using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Game.Tests.Content;

/// <summary>
/// Every kind of content file goes through the one strict reader: a misspelt field in any of them is
/// refused with the file, the line and the field named, whether the engine then stops (the build list, a
/// template) or logs it and plays on with what is built in (quality presets, bindings).
/// </summary>
public sealed class ContentStrictnessTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "copperhead-strict-" + Guid.NewGuid().ToString("N"));

    public ContentStrictnessTests()
    {
        string from = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_copy, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    private const string TopLevel = "\n{";
    private const string FirstEntry = "{ \"name\"";

    public static TheoryData<string, string> Damage => new()
    {
        // the file, and where the misspelt field goes: at the top or into the first named entry
        { "quality.json", TopLevel }, { "input.json", TopLevel }, { "layers.json", TopLevel }, { "layers.json", FirstEntry },
        { "scenes/build.json", TopLevel }, { "scenes/build.json", FirstEntry }, { "skins/default.json", TopLevel },
        { "skins/hud.json", TopLevel }, { "materials/world.json", TopLevel }, { "materials/world.json", FirstEntry },
        { "animations/player.json", TopLevel }, { "sounds/sounds.json", TopLevel }, { "sounds/sounds.json", FirstEntry },
        { "textures/textures.json", TopLevel }, { "textures/textures.json", FirstEntry }, { "templates/Player.json", TopLevel },
        { "data/ZSettings.json", TopLevel }, { "scenes/TestRange.json", TopLevel },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_misspelt_field_is_refused_with_file_line_and_field(string relative, string where)
    {
        string path = Path.Combine(_copy, relative);
        string text = File.ReadAllText(path).ReplaceLineEndings("\n");
        // Searched with a line break before the text, so a brace on the first line counts as a line start.
        int at = ("\n" + text).IndexOf(where, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no {where.Trim()}");
        int end = at - 1 + where.IndexOf('{') + 1;
        File.WriteAllText(path, text[..end] + " \"zzMisspelt\": 1," + text[end..]);
        int line = text[..end].Count(c => c == '\n') + 1;

        string message = Problem(relative);

        Assert.Contains(relative, message);
        Assert.Contains($"line {line}", message);
        Assert.Contains("zzMisspelt", message);
    }

    // What the engine says of the damaged file: the error it throws, or the error it logs.
    private string Problem(string relative)
    {
        Log.Clear();
        try
        {
            var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = _copy });
            if (relative.StartsWith("scenes/", StringComparison.Ordinal) && relative != "scenes/build.json")
            {
                run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex(Path.GetFileNameWithoutExtension(relative)));
            }
            if (relative.StartsWith("data/", StringComparison.Ordinal))
            {
                _ = Copperhead.Game.Services.ZSettings.Instance;
            }
        }
        catch (SceneLoadException ex)
        {
            return ex.Message;
        }
        var errors = Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        return errors.Length > 0 ? string.Join("\n", errors) : "nothing was reported";
    }
}
