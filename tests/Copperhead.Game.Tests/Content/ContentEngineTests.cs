/*
 * Builds engines with and without the content folder and reads the static registries (quality,
 * layers, skin, resources, input) to see what each engine was given. These registries are shared
 * by the process and describe the engine built last, so the order of construction matters in each
 * test. The first test covers a full setup, the second limits which component types resolve, and
 * the third shows that a later plain engine inherits nothing.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Content;

/// <summary>A headless engine built on the content folder is set up as the window's is.</summary>
public class ContentEngineTests
{
    private static string Root => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");

    [Fact]
    public void The_content_folder_gives_a_headless_engine_its_presets_bindings_layers_skin_templates_and_build_list()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = Root });

        // The expected names and level are parsed from the file, so changing a preset needs no
        // change here. The layer number below is fixed by hand instead.
        Assert.True(Copperhead.Engine.Serialization.QualityFile.TryParse(File.ReadAllText(Path.Combine(Root, "quality.json")), out var levels, out int current, out _));
        Assert.Equal(levels.Select(l => l.Name), QualitySettings.Names);
        Assert.Equal(current, QualitySettings.CurrentLevel);
        Assert.Equal(8, Layers.NameToLayer("PlayerBody"));
        Assert.Same(Resources.Load<GuiSkin>("skin:default"), GuiSkin.Default);
        Assert.NotEmpty(Resources.Keys.Where(k => k.StartsWith("template:", StringComparison.Ordinal)));
        Assert.Equal("Menu", run.Scenes.GetBuildName(0));
        Assert.True(run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("TestRange")));
        Assert.NotNull(EngineObject.FindFirstOfType<FPScontroller>());
    }

    [Fact]
    public void An_engine_given_the_game_by_type_names_only_the_engine_and_the_game_components()
    {
        new HeadlessRunner(GameSetup.Create());
        Assert.Equal(typeof(FPScontroller), ComponentTypes.Resolve("FPScontroller", out _));
        // A component of this test assembly is not part of the game it was given.
        Assert.Null(ComponentTypes.Resolve(nameof(ContentProbe), out var error));
        Assert.Contains("unknown component type", error);
    }

    [Fact]
    public void An_engine_after_one_built_on_the_content_has_none_of_its_content()
    {
        var loaded = new HeadlessRunner(GameSetup.Create() with { ContentRoot = Root });
        // Kept before the next engine is built, since GuiSkin.Default is static and will then
        // return another skin.
        var contentSkin = GuiSkin.Default;
        Assert.Equal(2, QualitySettings.CurrentLevel);

        var bare = new HeadlessRunner();
        // Without a press and a step, the Fire check below would pass even if the first engine's
        // bindings were still in force.
        bare.InputBackend.Press(Copperhead.Engine.Input.MouseButton.Left);
        bare.Step();

        // With no quality file the engine picks the last built-in level, so the index is Count -
        // 1.
        Assert.Equal(QualitySettings.Levels.Count - 1, QualitySettings.CurrentLevel);
        Assert.Equal(-1, Layers.NameToLayer("PlayerBody"));
        Assert.NotSame(contentSkin, GuiSkin.Default);
        Assert.DoesNotContain(Resources.Keys, k => k.StartsWith("template:", StringComparison.Ordinal) || k.StartsWith("skin:hud", StringComparison.Ordinal));
        Assert.Equal(0, bare.Scenes.BuildCount);
        Assert.False(Copperhead.Engine.Input.Input.GetButtonDown("Fire"));
        Assert.NotSame(loaded.Loop, bare.Loop);
    }
}
