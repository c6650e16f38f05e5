/*
 * Checks how scene loading reports its progress, first at the file reader alone and then through
 * the scene manager. One test calls Prepare directly and collects the shares it passes to the
 * callback. The other starts LoadSceneAsync with activation held back, steps the loop until
 * progress waits at 0.9, then lets the scene in. Both write a small JSON scene to a temporary
 * folder and delete it in a finally block, so a failed assertion still cleans up.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Core;

public class SceneLoadProgressTests
{
    [Fact]
    public void Reading_a_scene_file_reports_a_rising_share_that_ends_complete()
    {
        var run = new HeadlessRunner();
        string dir = Directory.CreateTempSubdirectory("copperhead-progress").FullName;
        try
        {
            string path = Path.Combine(dir, "four.json");
            File.WriteAllText(path, "{ \"objects\": [ {\"name\": \"A\"}, {\"name\": \"B\"}, {\"name\": \"C\"}, {\"name\": \"D\"} ] }");
            var shares = new List<float>();
            var plan = new FileSceneSource(run.Loop, path).Prepare(shares.Add);
            Assert.IsType<ScenePlan>(plan);
            Assert.Equal(0.2f, shares[0], 5);
            Assert.Equal(1f, shares[^1], 5);
            Assert.Equal(9, shares.Count);
            // Equal neighbours fail as well as falling ones, and the message prints the whole
            // list.
            for (int i = 1; i < shares.Count; i++)
            {
                Assert.True(shares[i] > shares[i - 1], string.Join(", ", shares));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_background_load_shows_the_reading_share_then_completes_with_the_scene()
    {
        var run = new HeadlessRunner();
        string dir = Directory.CreateTempSubdirectory("copperhead-progress").FullName;
        try
        {
            string path = Path.Combine(dir, "two.json");
            File.WriteAllText(path, "{ \"objects\": [ {\"name\": \"A\"}, {\"name\": \"B\"} ] }");
            run.Scenes.SetBuildList([new SceneEntry("Two", new FileSceneSource(run.Loop, path))]);
            var op = run.Scenes.LoadSceneAsync(0)!;
            // Set before the first step, or the load could run past 0.9 to completion before the
            // loop below looks.
            op.AllowSceneActivation = false;
            // The reading runs on the thread pool, which a busy machine may be slow to start: wait in real time.
            for (var waited = System.Diagnostics.Stopwatch.StartNew(); op.Progress < 0.9f && waited.Elapsed < TimeSpan.FromSeconds(60);)
            {
                Thread.Sleep(5);
                run.Step(0.02f);
            }
            Assert.Equal(0.9f, op.Progress, 5);
            Assert.False(op.IsDone);
            op.AllowSceneActivation = true;
            // One step is enough to finish once activation is allowed.
            run.Step(0.02f);
            Assert.True(op.IsDone);
            Assert.Equal(1f, op.Progress);
            Assert.NotNull(SceneObject.Find("B"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
