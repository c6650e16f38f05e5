/*
 * Checks the settings asset that holds store, advertising and social links: which instance an
 * engine hands out, what a fresh one contains, and how data/ZSettings.json under the content root
 * fills it. Each test starts an engine first, because ZSettings.Instance answers for the current
 * engine and a newly started one becomes current. The damaged and wrong-field cases write their
 * own content root through Content, start a runner on it, then read both the settings and the
 * shared Log, which they clear beforehand so that older entries cannot satisfy the checks.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Services;

namespace Copperhead.Game.Tests.Services;

public class ZSettingsTests
{
    [Fact]
    public void Without_the_asset_a_fresh_one_with_the_placeholders_is_made_once()
    {
        // The runner itself is not needed; creating it makes its engine the current one.
        _ = GameSetup.Headless();
        var settings = ZSettings.Instance;
        Assert.Same(settings, ZSettings.Instance);
        // GetRateUsLink answers with the Android link here, so other tests set RateLink_Android
        // and read it back through this getter.
        Assert.Equal("Rate Link for Android Goes Here", settings.GetRateUsLink());
        Assert.Equal("Chartboost Id App ID Goes Here", settings.Chartboost_Id);
        Assert.Equal("google-plus page link Goes Here", settings.GetGooglePlusLink());

        // A new engine loads its own asset.
        _ = GameSetup.Headless();
        Assert.NotSame(settings, ZSettings.Instance);
    }

    [Fact]
    public void An_engines_asset_and_what_was_set_on_it_stay_its_own_beside_another_engine()
    {
        var first = GameSetup.Headless();
        var settings = ZSettings.Instance;
        settings.RateLink_Android = "https://example.org/rate";
        var second = GameSetup.Headless();
        Assert.NotSame(settings, ZSettings.Instance);
        Assert.Equal("Rate Link for Android Goes Here", ZSettings.Instance.GetRateLink_Android());
        // Both engines now hold a value of their own, so a shared asset would show up as the wrong
        // address below.
        ZSettings.Instance.RateLink_Android = "https://example.org/second";

        first.Loop.MakeCurrent();
        Assert.Same(settings, ZSettings.Instance);
        Assert.Equal("https://example.org/rate", ZSettings.Instance.GetRateUsLink());
        // Asked by engine, whichever is current.
        Assert.Equal("https://example.org/second", ZSettings.Of(second.Loop).GetRateUsLink());
        Assert.Same(settings, ZSettings.Of(first.Loop));
    }

    [Fact]
    public void SetDefaults_puts_every_placeholder_back_the_same_as_a_fresh_asset()
    {
        _ = GameSetup.Headless();
        var settings = ZSettings.Instance;
        settings.SetRateLink_iOS("https://example.org/rate");
        settings.SetMoreAppLink_iOS("https://example.org/more");
        settings.Chartboost_Signature_iOS = "signed";
        // The fields were changed both through setters and by direct assignment; the reset has to
        // cover both ways.
        settings.SetDefaults();
        Assert.Equal("Rate Link for iOS Goes Here", settings.GetRateLink_iOS());
        Assert.Equal("MoreApp Link for iOS Goes Here", settings.GetMoreAppLink_iOS());
        Assert.Equal("Chartboost Signature Goes Here", settings.Chartboost_Signature_iOS);
    }

    [Fact]
    public void The_game_content_supplies_the_links_and_they_open_only_as_web_addresses()
    {
        var opened = new List<string>();
        // The link opener is replaced by one that records the address and reports success, so the
        // test can see what would have been opened without leaving the process.
        _ = new HeadlessRunner(GameSetup.Create() with
        {
            ContentRoot = ContentLoader.FindContentRoot(),
            Platform = EnginePlatform.Headless with { LinkOpener = url => { opened.Add(url); return Task.FromResult(true); } },
        });
        var settings = ZSettings.Instance;
        Assert.StartsWith("https://", settings.GetRateUsLink());
        Assert.StartsWith("https://", settings.GetFacebookLink());
        // Fields the file leaves out keep their placeholders.
        Assert.Equal("AdMob Banner ID Goes Here", settings.GetAdMobBannerId());
        ZSettings.OpenLink(settings.GetMoreAppsLink());
        // Comparing the whole list demands exactly one opening with the address unchanged, and
        // that the opener has run by the time OpenLink returns.
        Assert.Equal(new[] { settings.GetMoreAppsLink() }, opened);
        Assert.True(Engine.Services.UrlOpener.IsAllowed(settings.GetMoreAppsLink(), out _));
    }

    [Theory]
    [InlineData("{ \"RateLink_Android\": 5, \"twitter_link\": \"https://example.org/t\" }", "expects a text")]
    [InlineData("{ \"RateLinkAndroid\": \"x\", \"twitter_link\": \"https://example.org/t\" }", "has no field \"RateLinkAndroid\"")]
    public void A_wrong_field_in_the_file_is_reported_and_the_rest_is_kept(string json, string logged)
    {
        // Both cases put a valid twitter_link after the bad field, so loading has to carry on past
        // the problem to pass.
        string root = Content(json);
        Log.Clear();
        _ = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root });
        var settings = ZSettings.Instance;
        Assert.Equal("https://example.org/t", settings.GetTwitterLink());
        Assert.Equal("Rate Link for Android Goes Here", settings.GetRateUsLink());
        Assert.True(Log.Contains(LogLevel.Warning, logged), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.True(Log.Contains(LogLevel.Warning, "data/ZSettings.json"));
    }

    [Theory]
    [InlineData("{ \"RateLink_Android\": ")]
    [InlineData("[\"RateLink_Android\"]")]
    [InlineData("{ \"RateLink_Android\": { \"nested\": 1 } }")]
    public void A_damaged_file_is_reported_by_name_and_the_placeholders_serve(string json)
    {
        // The cases are a text cut off after the colon, an array as the root, and an object where
        // a text belongs. These are logged as errors, unlike the plain number in the test above,
        // which only earns a warning.
        string root = Content(json);
        Log.Clear();
        _ = new HeadlessRunner(GameSetup.Create() with { ContentRoot = root });
        Assert.Equal("Rate Link for Android Goes Here", ZSettings.Instance.GetRateUsLink());
        Assert.True(Log.Contains(LogLevel.Error, "data/ZSettings.json"), string.Join("\n", Log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// Writes the text as data/ZSettings.json beneath a new temporary folder and returns that
    /// folder, not data itself, since ContentRoot is the level above. The Guid in the name keeps
    /// cases from reading each other's file.
    /// </summary>
    private static string Content(string json)
    {
        string root = Path.Combine(Path.GetTempPath(), "copperhead-zsettings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "ZSettings.json"), json);
        return root;
    }
}
