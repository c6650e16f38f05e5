namespace Copperhead.App.Tests;

/// <summary>
/// A copy of the game's content whose test range has snakes added beside its combat HUD and the player's
/// health as a test wants it, with a settings folder and room for the run's files beside it; the folders go
/// with the test.
/// </summary>
internal sealed class CombatRangeContent : IDisposable
{
    private const string Hud = "{\"name\": \"CombatHud\"";
    private const string PlayerHealth = "{\"type\": \"Health\", \"_healthPoint\": 100}";

    public CombatRangeContent(string snakes, string health = PlayerHealth)
    {
        Content = AppRunner.ContentWith("TestRange.json", (Hud, snakes + "\n    " + Hud), (PlayerHealth, health));
        Directory.CreateDirectory(Config);
    }

    /// <summary>Where a run's script, report and pictures go.</summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("copperhead-combathud").FullName;

    public string Content { get; }

    public string Config => Path.Combine(Root, "config");

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
        Directory.Delete(Content, recursive: true);
    }
}
