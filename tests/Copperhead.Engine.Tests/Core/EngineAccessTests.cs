/*
 * Checks which engine is used when several exist or none does. Making a HeadlessRunner makes its
 * loop the current one, so tests build a first engine, then a second, and act on the first while
 * the second is current. Objects, scenes, logs and layer names must then follow the engine they
 * belong to, while static entry points follow the current one. WithoutAnEngine covers the case of
 * no engine by running code on a separate thread. The later tests check that services are built
 * once per engine, and the order of the frame systems.
 */
using System.Numerics;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Audio;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Input;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Services;
using Copperhead.Engine.Ui;
using EngineInput = Copperhead.Engine.Input.Input;
using EnginePhysics = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Engine.Tests.Core;

/// <summary>How code reaches an engine: objects through the one they joined, the static entry points through the running one.</summary>
public class EngineAccessTests
{
    private sealed class Pinger : Behaviour
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    // Runs the action where no engine was ever made: a thread that takes nothing from the test's context.
    private static Exception? WithoutAnEngine(Action action)
    {
        Exception? thrown = null;
        // Starts as true, so the assertion below fails unless the thread really got as far as
        // asking.
        bool hadEngine = true;
        // A new thread normally inherits the execution context of the one that starts it, and with
        // it any async-local values. Suppressing the flow gives it an empty context, even if the
        // calling thread has a current engine.
        var flow = ExecutionContext.SuppressFlow();
        try
        {
            var thread = new Thread(() =>
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    // Kept for the caller, since an exception that escapes a thread ends the whole
                    // test process.
                    thrown = ex;
                }
                // Asked after the action, so an engine made quietly by the action itself is caught
                // too.
                hadEngine = EngineLoop.HasCurrent;
            });
            thread.Start();
            // Waiting here makes sure both variables have been written before they are read.
            thread.Join();
        }
        finally
        {
            // Undone even when starting the thread fails; otherwise the suppression would stay on
            // the test's own thread.
            flow.Undo();
        }
        Assert.False(hadEngine, "nothing may make an engine of its own");
        return thrown;
    }

    /// <summary>
    /// Each action touches one entry point in its simplest form; the value is discarded because
    /// only the exception matters.
    /// </summary>
    public static TheoryData<string, Action> EntryPoints => new()
    {
        { "Time", () => _ = Time.DeltaTime },
        { "Input", () => _ = EngineInput.GetKey(Key.Space) },
        { "Physics", () => _ = EnginePhysics.Raycast(Vector3.Zero, Vector3.UnitZ, out _) },
        { "Screen", () => _ = Screen.Width },
        { "Scenes", () => _ = Scenes.ActiveScene },
        { "new SceneObject", () => _ = new SceneObject("orphan") },
        { "Resources", () => _ = Resources.Contains("mesh:cube") },
        { "SettingsStore", () => _ = SettingsStore.Current },
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void Without_an_engine_an_entry_point_says_how_to_build_one_and_makes_none(string entry, Action call)
    {
        var thrown = WithoutAnEngine(call);

        // The type must match exactly, so a NullReferenceException from a missing engine fails,
        // and so does no exception at all.
        var error = Assert.IsType<InvalidOperationException>(thrown);
        Assert.True(error.Message.Contains("EngineHost.Create", StringComparison.Ordinal), $"{entry}: {error.Message}");
    }

    [Fact]
    public void A_log_line_before_any_engine_is_written_without_making_one()
    {
        // An assertion that fails inside the action comes back as the returned exception, so
        // Assert.Null covers both the log call and the check after it.
        Assert.Null(WithoutAnEngine(() =>
        {
            Log.Warning("before the host");
            // With no engine there is no record to hold the line, so the entries stay empty.
            Assert.Empty(Log.Entries);
        }));
    }

    [Fact]
    public void An_object_uses_the_engine_it_joined_while_another_one_runs()
    {
        var first = new HeadlessRunner();
        var second = new HeadlessRunner();
        // The engine made last is the current one, which the rest of this test depends on.
        Assert.Same(second.Loop, EngineLoop.Current);

        // Passing the first engine's scenes decides which engine the object joins; without that
        // argument it would be the current one.
        var obj = new SceneObject("in the first", first.Loop.Scenes);
        var camera = obj.AddComponent<Camera>();
        var pinger = obj.AddComponent<Pinger>();
        var doomed = new SceneObject("doomed", first.Loop.Scenes);
        // Even with a delay of 0 the call waits for a step, as does the destruction below, so it
        // can be seen which engine's step carries them out.
        pinger.Invoke(nameof(Pinger.Ping), 0f);
        EngineObject.Destroy(doomed);

        Assert.Same(first.Loop, obj.Engine);
        Assert.Same(first.Loop, camera.Engine);
        Assert.Contains(camera, first.Loop.Cameras.Items);
        Assert.DoesNotContain(camera, second.Loop.Cameras.Items);
        // Stepping the other engine must leave both the waiting call and the doomed object alone.
        second.Step();
        Assert.Equal(0, pinger.Pings);
        Assert.False(doomed.IsDestroyed);
        first.Step();
        Assert.Equal(1, pinger.Pings);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void A_scene_file_is_read_and_written_with_the_layer_names_of_the_engine_it_is_for()
    {
        var first = new HeadlessRunner();
        first.Loop.Layers.SetName(9, "Ledges");
        var second = new HeadlessRunner();
        var file = SceneFile.Parse("""{"name": "S", "objects": [{"name": "ledge", "layer": "Ledges"}]}""", "s.json");

        // The same parsed file succeeds here and fails for the second engine, so layer names are
        // looked up when the plan is made, not when the text is parsed.
        var ledge = ScenePlan.Create(file, first.Loop, null).BuildDetached()[0];
        first.Loop.Scenes.ActiveScene.AddRoot(ledge);
        var refused = Assert.Throws<SceneLoadException>(() => ScenePlan.Create(file, second.Loop, null));

        Assert.Equal(9, ledge.Layer);
        Assert.Contains("unknown layer \"Ledges\"", refused.Message);
        // Write is given no engine, yet it must turn layer 9 back into the first engine's name
        // while the second one is current.
        Assert.Contains("\"layer\": \"Ledges\"", SceneWriter.Write("S", [ledge]));
    }

    // Engine code that writes a line about an object, a scene or a store of the first engine while the
    // second one runs; the line names what is wrong.
    public static TheoryData<string, Action<EngineLoop, SceneObject>, string> LinesOfTheFirstEngine => new()
    {
        { "a transform under its own child", (_, o) => o.Transform.SetParent(o.Transform.GetChild(0)), "cannot be placed under its own descendant" },
        { "a message nobody takes", (_, o) => o.SendMessage("Nope", null, requireReceiver: true), "SendMessage Nope has no receiver!" },
        { "an animation without the clip", (_, o) => o.AddComponent<global::Copperhead.Engine.Animation.Animation>().Play("run"), "has no clip named 'run'" },
        { "a scene outside the build list", (e, _) => e.Scenes.LoadScene("Nowhere"), "Scene 'Nowhere' couldn't be loaded" },
        { "an asset whose maker fails", (e, _) =>
            {
                // The maker's exception must end up as a log line, since the test calls Find with
                // nothing around it to catch one.
                e.Resources.RegisterFactory("mesh", _ => throw new InvalidOperationException("no such mesh"));
                e.Resources.Find("mesh:gone");
            }, "Resources: making 'mesh:gone' failed" },
    };

    [Theory]
    [MemberData(nameof(LinesOfTheFirstEngine))]
    public void Engine_code_writes_to_the_log_of_the_engine_its_object_belongs_to(string what, Action<EngineLoop, SceneObject> act, string line)
    {
        var first = new HeadlessRunner();
        var obj = new SceneObject(what, first.Loop.Scenes);
        // The case that places a transform under its own child needs this one.
        new SceneObject("child", first.Loop.Scenes).Transform.SetParent(obj.Transform);
        var second = new HeadlessRunner();

        act(first.Loop, obj);

        // Exactly one line in the first log: none would mean it was lost or went elsewhere, and
        // two that it was reported twice.
        Assert.Equal(1, first.Loop.LogRecord.Count(LogLevel.Error, line));
        Assert.Equal(0, second.Loop.LogRecord.Count(LogLevel.Error, line));
    }

    [Fact]
    public void A_template_and_a_scene_file_are_written_and_read_with_the_engine_given_while_another_runs()
    {
        var first = new HeadlessRunner();
        first.Loop.Layers.SetName(9, "Ledges");
        const string text = """{"name": "S", "objects": [{"name": "ledge", "layer": "Ledges"}]}""";
        // The template stays detached and joins no scene, so WriteTemplate is handed the engine
        // whose layer names it should use.
        var template = ScenePlan.Create(SceneFile.Parse(text, "s.json"), first.Loop, null).BuildDetached()[0];
        string dir = Directory.CreateTempSubdirectory("copperhead-engine-files").FullName;
        string path = Path.Combine(dir, "s.json");
        File.WriteAllText(path, text);
        // Becomes the current engine and has no layer called Ledges, so using it by mistake would
        // show in the checks below.
        _ = new HeadlessRunner();

        try
        {
            Assert.Contains("\"layer\": \"Ledges\"", SceneWriter.WriteTemplate(first.Loop, template));
            // The source is given the first engine as well, because the file's layer name means
            // something only there.
            Assert.True(first.Loop.Scenes.LoadSceneNow("S", new FileSceneSource(first.Loop, path)));
            Assert.Equal(9, first.Loop.Scenes.FindObject("ledge")!.Layer);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each entry reads one service from the loop it is given, so the same function can be asked of
    /// two engines. A service added to the engine is covered only once it has an entry here.
    /// </summary>
    public static TheoryData<string, Func<EngineLoop, object?>> Services => new()
    {
        { "Clock", e => e.Clock },
        { "Input", e => e.Input },
        { "Physics", e => e.Physics },
        { "Gui", e => e.Gui },
        { "GuiState", e => e.GuiState },
        { "Audio", e => e.Audio },
        { "AudioMix", e => e.AudioMix },
        { "Quality", e => e.Quality },
        { "Screen", e => e.Screen },
        { "RenderSettings", e => e.RenderSettings },
        { "RendererChanges", e => e.RendererChanges },
        { "Settings", e => e.Settings },
        { "Banners", e => e.Banners },
        { "Catalog", e => e.Catalog },
        { "Templates", e => e.Templates },
        { "Content", e => e.Content },
        { "Scenes", e => e.Scenes },
        { "Resources", e => e.Resources },
        { "Layers", e => e.Layers },
        { "MainThread", e => e.MainThread },
        { "Animation", e => e.Animation },
        { "Navigation", e => e.Navigation },
        { "Cameras", e => e.Cameras },
        { "Lights", e => e.Lights },
        { "MeshRenderers", e => e.MeshRenderers },
        { "AudioSources", e => e.AudioSources },
        { "AudioListeners", e => e.AudioListeners },
        { "Canvases", e => e.Canvases },
        { "Texts3D", e => e.Texts3D },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void The_host_builds_each_service_once_per_engine(string name, Func<EngineLoop, object?> service)
    {
        var first = new HeadlessRunner().Loop;
        var second = new HeadlessRunner().Loop;

        var mine = service(first);
        Assert.True(mine is not null, $"{name} was not built");
        // Reading twice catches a property that makes a new object on each access, and the check
        // after it catches one shared between engines.
        Assert.Same(mine, service(first));
        Assert.NotSame(mine, service(second));
    }

    [Fact]
    public void The_frame_systems_of_an_engine_are_its_named_ones_in_their_order()
    {
        var engine = new HeadlessRunner().Loop;

        // The sequences are compared item by item, so an added, missing or moved system fails.
        Assert.Equal<object>([engine.Audio, engine.Animation, engine.Navigation, engine.MainThread], engine.FrameSystems);
    }

    [Fact]
    public void A_replaced_input_layer_is_the_one_polled_and_reads_its_engines_settings()
    {
        var run = new HeadlessRunner();
        // Set on the engine's settings and not on the layer, which has to find the value there by
        // itself.
        run.Loop.Settings.SetFloat(InputLayer.MouseSensitivityKey, 2f);
        var backend = new ScriptedInputBackend();
        var layer = new InputLayer(backend, InputBindings.Defaults());
        // Replaced before the step, so the step must poll this layer and its scripted device.
        run.Loop.Input = layer;

        backend.CursorLocked = true;
        backend.SetMouseDelta(new Vector2(10f, 0f));
        run.Step();

        // The stock look axis turns 0.03 a pixel; the player's speed doubles it.
        Assert.Same(layer, EngineInput.Current);
        // 10 pixels * 0.03 * 2 = 0.6, compared to five decimals.
        Assert.Equal(0.6f, EngineInput.GetAxis("Mouse X"), 5);
    }
}
