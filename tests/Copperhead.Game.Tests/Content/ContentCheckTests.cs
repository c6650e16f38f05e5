/*
 * Checks the content folder against the real loader. One test registers everything and looks
 * resources up by keys made of a kind prefix and a name, such as "template:" plus a file name
 * without its extension. The other reads the build list, checks that the scene files on disk are
 * in it, then loads the entries by index and plays a few frames of each. Both create an engine
 * first, because a new engine starts without content registered for an earlier one.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

using Copperhead.Engine;

namespace Copperhead.Game.Tests.Content;

/// <summary>Every file in content/ loads, so a broken scene or template is caught here and not by a player.</summary>
public class ContentCheckTests
{
    private static string ContentRoot()
    {
        LoadGameAssembly();
        return ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
    }

    // Scenes name the game's behaviours by class name: make sure the game's assembly is loaded.
    private static void LoadGameAssembly() => _ = typeof(Copperhead.Game.Player.FPScontroller).Assembly;

    [Fact]
    public void Every_template_clip_sound_texture_and_material_registers()
    {
        _ = GameSetup.Headless();
        string root = ContentRoot();
        ContentLoader.RegisterAll(root);

        foreach (var file in Directory.GetFiles(Path.Combine(root, "templates"), "*.json"))
        {
            Assert.NotNull(Resources.Load<SceneObject>("template:" + Path.GetFileNameWithoutExtension(file)));
        }
        Assert.NotNull(Resources.Load<Copperhead.Engine.Audio.AudioClip>("sound:shot"));
        Assert.NotNull(Resources.Load<Copperhead.Engine.Rendering.Texture2D>("texture:grass"));
        Assert.NotNull(Resources.Load<Copperhead.Engine.Rendering.Material>("material:ground"));
        Assert.NotNull(Resources.Load<Copperhead.Engine.Animation.AnimationClip>("anim:Fire"));
    }

    [Fact]
    public void Every_scene_of_the_build_list_and_every_scene_file_loads()
    {
        var run = new HeadlessRunner(GameSetup.Create());
        string root = ContentRoot();
        ContentLoader.RegisterAll(root);
        var entries = ContentLoader.LoadBuildList(root);
        Assert.NotEmpty(entries);
        run.Scenes.SetBuildList(entries);

        // Both sides go through GetFullPath, so two spellings of one path compare equal. The cast
        // requires each entry to come from a file.
        var listed = entries.Select(e => Path.GetFullPath(((FileSceneSource)e.Source).Path)).ToHashSet();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "scenes"), "*.json"))
        {
            // The build list lies in the same folder as the scenes but is not one itself.
            if (Path.GetFileName(file) != "build.json")
            {
                Assert.Contains(Path.GetFullPath(file), listed);
            }
        }
        for (int i = 0; i < entries.Count; i++)
        {
            // Emptied for each scene, so a failure message holds only what this load logged.
            Log.Clear();
            bool ok = run.Scenes.LoadSceneNow(i);
            Assert.True(ok, string.Join("\n", Log.Entries.Select(e => e.Message)));
            run.Step(3, 1f / 60f);
        }
    }
}
