/*
 * Checks how the scene manager swaps scenes: at once, at the end of a frame, or in the background
 * with progress. Scenes come from a build list whose entries are built by code, or by a source
 * that fails on purpose. Each test sets the list, loads the first scene directly, asks for another
 * load and steps the runner. The results are read from the objects found by name, the active
 * scene, the journal and the log.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class SceneManagerTests
{
    /// <summary>
    /// Makes a scene with one recorder for each name. The label is set after the component is
    /// added, yet Awake is journalled under the right one, so objects wake only after the whole
    /// builder has run.
    /// </summary>
    private static SceneEntry CodeScene(string name, params string[] objects) =>
        new(name, new CodeSceneSource(_ =>
        {
            foreach (var o in objects)
            {
                new SceneObject(o).AddComponent<Recorder>().Label = o;
            }
        }));

    private sealed class BrokenSource : ISceneSource
    {
        /// <summary>
        /// Fails in the preparing step, ahead of any building, which lets the test check that the
        /// current scene is left alone.
        /// </summary>
        public object? Prepare() => throw new SceneLoadException("broken.json line 3: unknown component 'Nope'");

        public void Build(object? prepared, Scene scene)
        {
        }
    }

    [Fact]
    public void A_load_replaces_the_scenes_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var run = new HeadlessRunner();
        run.Scenes.SetBuildList(new[] { CodeScene("Menu", "title"), CodeScene("Level", "player", "enemy") });
        // Loads without waiting for a frame, so the objects of "Menu" can be looked up on the next
        // lines.
        Assert.True(run.Scenes.LoadSceneNow(0));
        var kept = new SceneObject("music");
        EngineObject.KeepOnLoad(kept);
        var title = SceneObject.Find("title");
        Assert.NotNull(title);
        Recorder.Journal.Clear();

        run.Scenes.LoadScene("Level");
        // LoadScene only files the request; the old scene stays until the step below reaches the
        // end of its frame.
        Assert.NotNull(SceneObject.Find("title"));
        run.Step(0.01f);

        Assert.True(title == null);
        Assert.Contains("title.OnDestroy@1", Recorder.Journal);
        Assert.NotNull(SceneObject.Find("player"));
        Assert.NotNull(SceneObject.Find("music"));
        Assert.Equal("Level", run.Scenes.ActiveScene.Name);
        // The build index is the position in the build list, where "Level" is second.
        Assert.Equal(1, run.Scenes.ActiveScene.BuildIndex);
        // Objects of the new scene are awake at once and start before their first frame.
        Assert.Contains("player.Awake@1", Recorder.Journal);
        run.Step(0.01f);
        Assert.Contains("player.Start@2", Recorder.Journal);
    }

    [Fact]
    public void A_failed_load_logs_one_clear_error_and_the_current_scene_stays()
    {
        var run = new HeadlessRunner();
        run.Scenes.SetBuildList(new[] { CodeScene("Menu", "title"), new SceneEntry("Broken", new BrokenSource()) });
        run.Scenes.LoadSceneNow(0);
        Log.Clear();
        run.Scenes.LoadScene(1);
        // The source fails when the load is carried out in this frame, so the error appears now
        // and not at the request.
        run.Step(0.01f);
        Assert.NotNull(SceneObject.Find("title"));
        Assert.Equal("Menu", run.Scenes.ActiveScene.Name);
        Assert.True(Log.Contains(LogLevel.Error, "unknown component 'Nope'"));

        // An index outside the list of two is reported by the call itself, with no step needed.
        run.Scenes.LoadScene(7);
        Assert.True(Log.Contains(LogLevel.Error, "build index 7"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_then_done()
    {
        var run = new HeadlessRunner();
        run.Scenes.SetBuildList(new[] { CodeScene("Menu", "title"), CodeScene("Level", "player") });
        run.Scenes.LoadSceneNow(0);
        var op = run.Scenes.LoadSceneAsync(1)!;
        Assert.False(op.IsDone);
        // With activation held back the operation waits at 0.9, and the old scene stays in place
        // however many frames pass.
        op.AllowSceneActivation = false;
        // The reading runs on the thread pool, which a busy machine may be slow to start: wait in real time.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (op.Progress < 0.9f && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            run.Step(0.01f);
            Thread.Sleep(1);
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.NotNull(SceneObject.Find("title"));
        // The next frame does the swap: the new objects appear, the old ones go, and progress
        // jumps from 0.9 to 1.
        op.AllowSceneActivation = true;
        run.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(SceneObject.Find("player"));
        Assert.Null(SceneObject.Find("title"));
    }
}
