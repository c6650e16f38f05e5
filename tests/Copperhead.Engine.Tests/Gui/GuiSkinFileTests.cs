/*
 * Loads GUI skins from JSON in three ways: through the content loader from a temporary folder,
 * from the shipped default file, and straight from strings. The good skins are judged by the
 * commands or style values they lead to, the bad ones by the error text in the log and by what
 * still loads. Log and Resources are static, so the constructor clears the log and Dispose removes
 * the keys these tests register.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using GuiApi = Copperhead.Engine.Gui.Gui;

namespace Copperhead.Engine.Tests.Gui;

/// <summary>GUI skins from content files: what they set, how they register, and what a bad file does.</summary>
public class GuiSkinFileTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Only a name at this point; the folder appears once Write puts a file in it. The GUID keeps
    /// tests from sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"copperhead-skins-{Guid.NewGuid():N}");

    public GuiSkinFileTests()
    {
        Screen.Reset();
        // Several tests count log entries or demand that none are errors, so entries left by
        // earlier tests must go.
        Log.Clear();
    }

    public void Dispose()
    {
        // The registry outlives the test, so a leftover skin or texture could satisfy a later
        // test's lookup.
        Resources.Unregister("skin:hud");
        Resources.Unregister("texture:panel");
        // Tests that parse strings never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void ASkinFromTheContentFolderRegistersAndItsLabelMeasuresAndPadsAsTheFileSays()
    {
        // The skin below names this texture by key, so a single RegisterAll has to make it
        // available before the skin's box style is resolved.
        Write("textures/textures.json", """{ "textures": [ { "name": "panel", "kind": "solid", "colors": ["#203040"] } ] }""");
        // The comment and trailing commas are part of the test: the reader must accept both
        // without logging an error.
        Write("skins/hud.json", """
            // A HUD look.
            {
              "fontSize": 18,
              "styles": {
                "label": { "fontSize": 20, "padding": [7, 9, 3, 5], "alignment": "MiddleRight", "textColor": "#ff8000", "stretchWidth": false },
                "box": { "background": "texture:panel", "padding": 6 },
                "ammo": { "textColor": [0, 1, 0], "alignment": "LowerCenter" },
              },
            }
            """);
        ContentLoader.RegisterAll(_root);
        // The key comes from the file name: skins/hud.json becomes skin:hud.
        var skin = Resources.Load<GuiSkin>("skin:hud");
        Assert.NotNull(skin);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        GuiProbe.Create("hud", () =>
        {
            GuiApi.Skin = skin;
            GuiLayout.BeginArea(new Rect(10, 10, 400, 200));
            GuiLayout.Label("Score 42");
            GuiLayout.EndArea();
            GuiApi.Box(new Rect(0, 300, 50, 50), "panel");
            GuiApi.Label(new Rect(0, 400, 50, 20), "30", skin!.GetStyle("ammo")!);
        });
        _run.Step();

        var label = EngineLoop.Current.GuiSystem!.Commands.Single(c => c.Text == "Score 42");
        // Without a window the font measures 0.55 of the size a character: 8 characters at 20 px, plus padding.
        float textWidth = MathF.Ceiling(8 * 20 * Font.EstimatedCharacterWidth);
        // Padding is given as left, right, top, bottom. Width is 8 * 20 * 0.55 = 88, plus 7 + 9 =
        // 104; height is 20 * 1.2 = 24, plus 3 + 5 = 32.
        Assert.Equal(new Vector2(textWidth + 7 + 9, MathF.Ceiling(20 * 1.2f) + 3 + 5), label.Rect.Size);
        Assert.Equal(new Vector2(10, 10), label.Rect.Position);
        Assert.Equal(20, label.FontSize);
        Assert.Equal(TextAnchor.MiddleRight, label.Alignment);
        Assert.Equal(new RectOffset(7, 9, 3, 5), label.Style!.Padding);
        Assert.Equal(new Color(1f, 128f / 255f, 0f), label.TextColor);

        var box = EngineLoop.Current.GuiSystem!.Commands.Single(c => c.Text == "panel");
        // Same instance, so the draw command carries the registered texture itself.
        Assert.Same(Resources.Load<Texture2D>("texture:panel"), box.Texture);
        // A single number in the file sets all four sides.
        Assert.Equal(new RectOffset(6, 6, 6, 6), box.Style!.Padding);
        // The skin's size reaches the styles that set none, its own and the built-in ones it keeps.
        Assert.Equal(18, box.FontSize);
        var ammo = EngineLoop.Current.GuiSystem!.Commands.Single(c => c.Text == "30");
        // Size 18 comes from the skin, since the ammo style sets none, and the three-number colour
        // is read as opaque.
        Assert.Equal((18, TextAnchor.LowerCenter, Color.Green), (ammo.FontSize, ammo.Alignment, ammo.TextColor));
        Assert.Equal(18, skin!.Window.EffectiveFontSize);
    }

    [Fact]
    public void TheGamesDefaultSkinLoadsCleanlyWithTheBuiltInLookAndTheShippedFont()
    {
        string content = ContentLoader.FindContentRoot()!;
        // The lookup answers the font key with a Font made here, so the test doesn't depend on
        // that font being registered; other keys go to the usual registry.
        var skin = GuiSkinFile.Load(Path.Combine(content, "skins", "default.json"), "skins/default.json", key => key == "font:DejaVuSans" ? new Font("DejaVuSans.ttf") : Resources.Find(key));
        Assert.NotNull(skin);
        // Relies on the level enum rising with severity, so this covers warnings as well as
        // errors.
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
        var builtIn = GuiSkin.CreateDefault();
        // The file and CreateDefault describe the same look twice, so a change to one of these
        // styles has to be made in both places.
        foreach (var name in new[] { "box", "label", "button", "window", "scrollview", "verticalscrollbarthumb" })
        {
            var a = builtIn.GetStyle(name)!;
            var b = skin!.GetStyle(name)!;
            Assert.Equal((a.Padding, a.Margin, a.Alignment, a.WordWrap), (b.Padding, b.Margin, b.Alignment, b.WordWrap));
            foreach (var (x, y) in new[] { (a.Normal, b.Normal), (a.Hover, b.Hover), (a.Active, b.Active) })
            {
                AssertClose(x.BackgroundColor, y.BackgroundColor, name);
                AssertClose(x.TextColor, y.TextColor, name);
            }
            Assert.Equal(14, b.EffectiveFontSize);
        }
        // The font's name is its file name without the extension.
        Assert.Equal("DejaVuSans", skin!.Label.EffectiveFont!.Name);
    }

    public static TheoryData<string, string, string> BadFields => new()
    {
        { """{ "styles": { "label": { "padding": [1, 2, 3] } } }""", "style label, field padding", "four whole numbers" },
        { """{ "styles": { "button": { "hover": { "textColor": "#12" } } } }""", "style button, field hover.textColor", "a colour" },
        { """{ "styles": { "box": { "alignment": "Middle" } } }""", "style box, field alignment", "MiddleCenter" },
        { """{ "styles": { "box": { "background": "texture:nope" } } }""", "style box, field background", "no texture \"texture:nope\"" },
        { """{ "styles": { "box": { "background": "panel" } } }""", "style box, field background", "a key \"texture:NAME\"" },
        { """{ "styles": { "box": { "colour": "#ffffff" } } }""", "style box, field colour", "unknown field" },
        { """{ "styles": { "label": { "fontSize": 0 } } }""", "style label, field fontSize", "whole number from 1" },
        { """{ "styles": { "label": { "wordWrap": "yes" } } }""", "style label, field wordWrap", "true or false" },
        { """{ "styles": { "label": 5 } }""", "style label", "a style is an object" },
        { """{ "font": "font:Missing" }""", "field font", "no font \"font:Missing\"" },
        { """{ "styles": [] }""", "field styles", "named styles" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void ABadFieldIsReportedByFileStyleAndFieldAndTheRestOfTheSkinStillLoads(string json, string where, string what)
    {
        // Adds a valid field after the bad one; reading 20 back below proves that parsing went on
        // past the error.
        string text = json.Insert(json.Length - 1, """, "scrollbarWidth": 20""");
        var skin = GuiSkinFile.Parse(text, "bad", "skins/bad.json");
        Assert.NotNull(skin);
        // One bad field must give exactly one error, not a chain of follow-up reports.
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("skins/bad.json line 1, " + where, error.Message);
        Assert.Contains(what, error.Message);
        Assert.Equal(20f, skin!.ScrollbarWidth);
        var builtIn = GuiSkin.CreateDefault();
        // A refused value leaves the built-in one in place, here for the padding and alignment
        // rows.
        Assert.Equal(builtIn.Label.Padding, skin.Label.Padding);
        Assert.Equal(builtIn.Box.Alignment, skin.Box.Alignment);
        // Neither the unknown texture nor the malformed key may leave a background behind.
        Assert.Null(skin.Box.Normal.Background);
    }

    [Theory]
    [InlineData("""{ "styles": { "label": """, "skins/bad.json line 1: not valid JSON")]
    [InlineData("""[1, 2]""", "skins/bad.json: a skin is an object")]
    public void AFileThatIsNoSkinGivesNoneAndSaysWhy(string text, string message)
    {
        Assert.Null(GuiSkinFile.Parse(text, "bad", "skins/bad.json"));
        Assert.True(Log.Contains(LogLevel.Error, message), string.Join("\n", Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void ABrokenSkinFileInTheContentFolderIsLoggedAndTheRestOfTheContentLoads()
    {
        // Cut off in the middle of an object, so this file can't be parsed at all.
        Write("skins/hud.json", """{ "styles": { "label": """);
        Write("textures/textures.json", """{ "textures": [ { "name": "panel", "kind": "solid", "colors": ["#203040"] } ] }""");
        ContentLoader.RegisterAll(_root);
        Assert.False(Resources.Contains("skin:hud"));
        // The texture file is sound, and the failed skin must not stop its registration.
        Assert.True(Resources.Contains("texture:panel"));
        Assert.True(Log.Contains(LogLevel.Error, "skins/hud.json line 1"));
        // The folder has no default skin, so the key still leads to the built-in instance.
        Assert.Same(GuiSkin.Default, Resources.Load<GuiSkin>("skin:default"));
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        // Creates the missing parent folders, the root among them, so callers can write in any
        // order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static void AssertClose(Color expected, Color actual, string style)
    {
        var d = new Vector4(expected.R - actual.R, expected.G - actual.G, expected.B - actual.B, expected.A - actual.A);
        // The four channel differences are added up and must stay under 0.02, so a single channel
        // may be off by at most five steps of 1/255 (0.0196).
        Assert.True(MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z) + MathF.Abs(d.W) < 0.02f, $"{style}: expected {expected}, was {actual}");
    }
}
