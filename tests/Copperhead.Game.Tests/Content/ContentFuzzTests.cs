/*
 * Feeds mutated copies of one scene and one player template to a single headless engine and sorts
 * the outcomes into loaded and refused. Each pass parses and registers the template, then parses
 * and loads the scene, then plays six frames. A SceneLoadException counts as a refusal only if its
 * message starts with the right file name; another exception fails the test and prints both texts.
 * The closing assertion keeps the run meaningful by requiring a share of both outcomes.
 */
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Tests.Serialization;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Content;

/// <summary>
/// The game's own scene and player template, mutated: each mutant loads or is refused with a message
/// naming its file, and each that loads plays some frames with the game's behaviours without an exception
/// escaping the frame.
/// </summary>
public class ContentFuzzTests
{
    private static string Root => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");

    // A longer run: set COPPERHEAD_FUZZ_COUNT.
    private static int Count => int.TryParse(Environment.GetEnvironmentVariable("COPPERHEAD_FUZZ_COUNT"), out int n) && n > 0 ? n / 10 : 300;

    [Fact]
    public void Mutated_game_scenes_and_player_templates_load_or_are_refused_and_play_without_an_escaping_exception()
    {
        var run = new HeadlessRunner(GameSetup.Create() with { ContentRoot = Root });
        string scene = File.ReadAllText(Path.Combine(Root, "scenes", "TestRange.json"));
        string player = File.ReadAllText(Path.Combine(Root, "templates", "Player.json"));
        // The fixed seed gives the same mutants in the same order, so a failing pass can be run
        // again.
        var rng = new Random(1224);
        int loaded = 0;
        int refused = 0;
        for (int i = 0; i < Count; i++)
        {
            // Odd passes damage the template and even passes the scene; the other text stays
            // intact, so a refusal points to one file.
            bool inTemplate = i % 2 == 1;
            string sceneText = inTemplate ? scene : SceneFuzzer.Mutate(scene, rng);
            string playerText = inTemplate ? SceneFuzzer.Mutate(player, rng) : player;
            try
            {
                try
                {
                    // Done in scene passes too, with the intact text, so they do not play with the
                    // mutant from the pass before.
                    ContentLoader.RegisterTemplate(SceneFile.Parse(playerText, "templates/Player.json", isTemplate: true, "Player"));
                }
                catch (SceneLoadException ex)
                {
                    Assert.StartsWith("templates/Player.json", ex.Message);
                    refused++;
                    continue;
                }
                // A load can also be refused by returning false, without an exception; that path
                // has no message to check.
                if (!run.Scenes.LoadSceneNow("Fuzz", new PlanSceneSource(SceneFile.Parse(sceneText, "scenes/TestRange.json"))))
                {
                    refused++;
                    continue;
                }
            }
            catch (SceneLoadException ex)
            {
                Assert.StartsWith("scenes/TestRange.json", ex.Message);
                refused++;
                continue;
            }
            catch (Exception ex)
            {
                Assert.Fail($"the loader threw {ex}\n--- scene\n{sceneText}\n--- player\n{playerText}");
            }
            loaded++;
            try
            {
                run.Step(6, i % 3 == 0 ? 1f / 30f : 1f / 144f);
            }
            catch (Exception ex)
            {
                Assert.Fail($"a frame threw {ex}\n--- scene\n{sceneText}\n--- player\n{playerText}");
            }
        }
        // With 300 passes the bound is 15, so at least 16 must load and 16 be refused. A mutator
        // that broke everything, or nothing, would fail here.
        Assert.True(loaded > Count / 20 && refused > Count / 20, $"loaded {loaded}, refused {refused}");
    }
}
