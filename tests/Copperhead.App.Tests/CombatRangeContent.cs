namespace Copperhead.App.Tests;

/// <summary>
/// A copy of the game's content in a folder of its own whose test range has snakes added beside its combat
/// HUD, and the player's health as a test wants it; the folder goes with the test.
/// </summary>
internal sealed class CombatRangeContent : IDisposable
{
    private const string Hud = "{\"name\": \"CombatHud\"";
    private const string PlayerHealth = "{\"type\": \"Health\", \"_healthPoint\": 100}";

    public CombatRangeContent(string snakes, string health = PlayerHealth)
    {
        CopyFolder(AppRunner.Content, Content);
        Directory.CreateDirectory(Config);
        string path = Path.Combine(Content, "scenes", "TestRange.json");
        string scene = File.ReadAllText(path);
        Assert.Contains(Hud, scene);
        Assert.Contains(PlayerHealth, scene);
        scene = scene.Replace(Hud, snakes + "\n    " + Hud, StringComparison.Ordinal).Replace(PlayerHealth, health, StringComparison.Ordinal);
        File.WriteAllText(path, scene);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "copperhead-combathud-" + Guid.NewGuid().ToString("N"));

    public string Content => Path.Combine(Root, "content");

    public string Config => Path.Combine(Root, "config");

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
