using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

/// <summary>Behaviours switched on and off, added and moved during a frame run in hierarchy and component order.</summary>
public class HookListTests
{
    private sealed class Scripted : Recorder
    {
        public Action<int>? EachUpdate;

        protected override void Update()
        {
            base.Update();
            EachUpdate?.Invoke(Time.FrameCount);
        }
    }

    public HookListTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        Recorder.Journal.Clear();
    }

    private static string[] Updates(int frame) =>
        Recorder.Journal.Where(e => e.EndsWith($".Update@{frame}", StringComparison.Ordinal)).Select(e => e.Split('.')[0]).ToArray();

    [Fact]
    public void Behaviours_switched_added_and_moved_mid_frame_keep_hierarchy_then_component_order()
    {
        var run = new HeadlessRunner();
        var a = new SceneObject("a").AddComponent<Scripted>();
        a.Label = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.Label = "b";
        var c = new SceneObject("c").AddComponent<Recorder>();
        c.Label = "c";
        var d = new SceneObject("d").AddComponent<Recorder>();
        d.Label = "d";
        d.SceneObject.SetActive(false);
        a.EachUpdate = frame =>
        {
            switch (frame)
            {
                case 2:
                    // Off before their turn: skipped now. New: waits for its start, before the next frame.
                    b.Enabled = false;
                    c.SceneObject.SetActive(false);
                    d.SceneObject.SetActive(true);
                    b.SceneObject.AddComponent<Recorder>().Label = "b2";
                    break;
                case 3:
                    // Back on before their turn: they run in it.
                    b.Enabled = true;
                    c.SceneObject.SetActive(true);
                    break;
                case 4:
                    d.Transform.SetAsFirstSibling();
                    c.SceneObject.SetActive(false);
                    break;
                case 5:
                    c.SceneObject.SetActive(true);
                    break;
            }
        };

        run.Step(6, 1f / 60f);

        Assert.Equal(new[] { "a", "b", "c" }, Updates(1));
        Assert.Equal(new[] { "a" }, Updates(2));
        Assert.Equal(new[] { "a", "b", "b2", "c", "d" }, Updates(3));
        // Moved first among the top objects: in its old place for the rest of this pass, first from the next on.
        Assert.Equal(new[] { "a", "b", "b2", "d" }, Updates(4));
        Assert.Equal(new[] { "d", "a", "b", "b2", "c" }, Updates(5));
        Assert.Equal(new[] { "d", "a", "b", "b2", "c" }, Updates(6));
        Assert.Contains("d.Start@3", Recorder.Journal);
        Assert.Contains("b2.Start@3", Recorder.Journal);
    }

    [Fact]
    public void Switching_objects_on_and_off_leaves_the_hook_lists_as_they_are()
    {
        var run = new HeadlessRunner();
        var pooled = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            var r = new SceneObject("pooled" + i).AddComponent<Recorder>();
            r.Label = "p" + i;
            pooled.Add(r.SceneObject);
        }
        var toggler = new SceneObject("toggler").AddComponent<Scripted>();
        toggler.EachUpdate = frame =>
        {
            foreach (var o in pooled)
            {
                o.SetActive(frame % 2 == 0);
            }
            pooled[0].GetComponent<Recorder>()!.Enabled = frame % 3 != 0;
        };
        run.Step(2, 1f / 60f);
        int builds = run.Loop.HookListBuilds;

        run.Step(29, 1f / 60f);

        Assert.Equal(builds, run.Loop.HookListBuilds);
        // Off in frame 30, on in 31 (but the first, switched off in 30): in their order.
        Assert.Equal(new[] { "r" }, Updates(30));
        Assert.Equal(Enumerable.Range(1, 19).Select(i => "p" + i).Append("r"), Updates(31));
    }
}
