/*
 * Checks that scene and template files in JSON become live objects, and that faulty ones are
 * refused with a message saying where the fault is. Good text goes through SfFiles.Build, and the
 * result is compared member by member or written back with SceneWriter. Faulty text is made by
 * splicing a fragment into a small fixed scene or template, whose line breaks decide the line
 * numbers expected in the messages. The last tests load real files through the scene manager and
 * look at the scene left running. Each test starts a HeadlessRunner before it builds or loads
 * anything.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public class SceneFileTests
{
    [Fact]
    public void Every_kind_of_value_lands_on_the_named_members()
    {
        _ = new HeadlessRunner();
        var roots = SfFiles.Build(SfFiles.Full);
        var player = roots[0];
        var motor = player.GetComponent<SfMotor>()!;
        var gun = player.Transform.Find("CameraHolder/Gun")!.SceneObject;

        Assert.Equal(["Player", "Ground"], roots.Select(r => r.Name));
        Assert.Equal("Player", player.Tag);
        Assert.Equal(Layers.NameToLayer("Water"), player.Layer);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.LocalPosition);
        Assert.True(VectorMath.Approximately(new Vector3(0, 90, 0), player.Transform.LocalEulerAngles));
        Assert.Equal(2.5f, motor.speed);
        Assert.Equal(12, motor.ammo);
        Assert.True(motor.canRun);
        Assert.Equal("héllo", motor.label);
        Assert.Equal(new Vector3(0.5f, -1, 2), motor.offset);
        Assert.Equal(SfMode.Run, motor.mode);
        Assert.Equal([1f, 2f, 3f], motor.steps);
        Assert.Equal([0.25f], motor.weights);
        Assert.Equal(2f, motor.curve.Evaluate(1f));
        Assert.Equal(0.5f, motor.curve[1].InTangent);
        Assert.True(motor.mask.Contains(0) && motor.mask.Contains(Layers.NameToLayer("Water")) && !motor.mask.Contains(1));
        // The record is filled in field by field: what the file leaves out keeps its initial value.
        Assert.Equal(9f, motor.movement.maxForwardSpeed);
        Assert.Equal(10f, motor.movement.gravity);
        // Alpha is 128 on a scale of 0 to 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), motor.tint);
        // References must lead to the very objects built from this file, hence Same and not Equal.
        Assert.Same(player.Transform.Find("CameraHolder"), motor.holder);
        Assert.Same(gun.GetComponent<SfTarget>(), motor.target);
        // An asset reference gives the instance that Resources hands out, so users of the mesh
        // share it.
        Assert.Same(Resources.Load<Mesh>("mesh:cube"), motor.mesh);
        Assert.Equal(42, motor.Secret);
        // The gun is inactive and its target disabled, yet both were found by path and used as
        // reference targets above.
        Assert.False(gun.ActiveSelf);
        Assert.False(gun.GetComponent<SfTarget>()!.Enabled);
        Assert.Equal(new Vector3(10, 1, 10), roots[1].Transform.LocalScale);

        // Running the delegate, and not only checking that it is set, shows that the binding
        // reaches the target on the gun.
        motor.onPress!.Invoke();
        Assert.Equal(4, gun.GetComponent<SfTarget>()!.hits);
    }

    [Fact]
    public void A_scene_written_back_to_a_file_loads_as_the_same_scene()
    {
        _ = new HeadlessRunner();
        var first = SfFiles.Build(SfFiles.Full);
        string written = SceneWriter.Write("Fixture", first);

        // The first set of objects still exists while the second is built, so a reference resolved
        // in the wrong set would show in the checks below.
        var second = SfFiles.Build(written, "written.json");
        string again = SceneWriter.Write("Fixture", second);

        // Equal texts alone do not prove a full round trip: a member the writer left out would be
        // missing from both. The member checks that follow compare the loaded objects themselves.
        Assert.Equal(written, again);
        var m1 = first[0].GetComponent<SfMotor>()!;
        var m2 = second[0].GetComponent<SfMotor>()!;
        Assert.Equal(m1.tint, m2.tint);
        Assert.Equal(m1.turn, m2.turn);
        Assert.Equal(m1.movement.maxForwardSpeed, m2.movement.maxForwardSpeed);
        Assert.Equal(m1.Secret, m2.Secret);
        // The reference must lead to the second scene's own gun, not to the one in the first.
        Assert.Same(second[0].Transform.Find("CameraHolder/Gun")!.SceneObject.GetComponent<SfTarget>(), m2.target);
        Assert.Same(m2.target, m2.onPress!.Target);
        Assert.Equal(first[0].Transform.LocalRotation, second[0].Transform.LocalRotation);
        Assert.DoesNotContain("\"ammo\": 30", written);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, the text that replaces the marked part, what the message must say
        { "unknown component type", "\"type\": \"SfMissing\"", "line 5, object /A, component SfMissing: unknown component type \"SfMissing\"" },
        { "unknown field", "\"type\": \"SfMotor\", \"sped\": 1", "line 5, object /A, component SfMotor, field sped: SfMotor has no field \"sped\"" },
        { "near miss", "\"type\": \"SfMotor\", \"Speed\": 1", "did you mean \"speed\"?" },
        { "wrong value type", "\"type\": \"SfMotor\",\n \"speed\": \"fast\"", "line 6, object /A, component SfMotor, field speed: expected a number, found the text \"fast\"" },
        { "fraction for a whole number", "\"type\": \"SfMotor\", \"ammo\": 1.5", "field ammo: expected a whole number" },
        { "unknown enum name", "\"type\": \"SfMotor\", \"mode\": \"Fly\"", "field mode: \"Fly\" is not a SfMode (one of Walk, Run)" },
        { "short vector", "\"type\": \"SfMotor\", \"offset\": [1, 2]", "field offset: expected a vector [x, y, z]" },
        { "dangling object", "\"type\": \"SfMotor\", \"holder\": \"/A/Nowhere\"", "field holder: dangling reference: no object at \"/A/Nowhere\"" },
        { "dangling component", "\"type\": \"SfMotor\", \"target\": \"/A/B\"", "field target: dangling reference: \"/A/B\" has no SfTarget" },
        { "dangling asset", "\"type\": \"SfMotor\", \"mesh\": \"mesh:teapot\"", "field mesh: dangling reference: there is no asset \"mesh:teapot\"" },
        { "dangling template", "\"type\": \"SfMotor\", \"bullet\": \"template:NoSuch\"", "field bullet: dangling reference: there is no template \"NoSuch\"" },
        { "unknown record field", "\"type\": \"SfMotor\", \"movement\": { \"gravty\": 1 }", "field movement.gravty: SfSettings has no field \"gravty\"" },
        { "binding without method", "\"type\": \"SfMotor\", \"onPress\": { \"target\": \"/A:SfMotor\", \"method\": \"Miss\" }", "field onPress: SfMotor has no method \"Miss\" with at most one parameter" },
        { "ambiguous type", "\"type\": \"SfTwin\"", "the component type \"SfTwin\" is ambiguous: Copperhead.Engine.Tests.Serialization.SfAmbiguousA+SfTwin, Copperhead.Engine.Tests.Serialization.SfAmbiguousB+SfTwin" },
        { "syntax error", "\"type\": \"SfMotor\",, ", "fault.json line 5: not valid JSON" },
        { "duplicate key", "\"type\": \"SfMotor\", \"speed\": 1, \"speed\": 2", "fault.json line 5: the key \"speed\" appears twice" },
        { "number too large for any type", "\"type\": \"SfMotor\", \"speed\": 1e400", "field speed: 1e400 is too large to be a number" },
        { "number too large for a float", "\"type\": \"SfMotor\", \"speed\": -1e39", "field speed: -1e39 is beyond ±1e9" },
        { "absurd number", "\"type\": \"SfMotor\", \"speed\": 4e9", "field speed: 4e9 is beyond ±1e9, too large for a number in a scene" },
        { "infinite vector part", "\"type\": \"SfMotor\", \"offset\": [0, \"Infinity\", 0]", "field offset: expected a finite number, found the text \"Infinity\"" },
        { "absurd vector part", "\"type\": \"SfMotor\", \"offset\": [0, 1e29, 0]", "field offset: 1e29 is beyond ±1e6" },
        { "absurd rotation", "\"type\": \"SfMotor\", \"turn\": { \"euler\": [4e9, 0, 0] }", "field turn: 4e9 is beyond ±1e6" },
        { "absurd curve", "\"type\": \"SfMotor\", \"curve\": [[0, 0], [1, 1e300]]", "field curve: 1e300 is beyond ±1e6" },
        { "absurd box", "\"type\": \"BoxCollider\", \"Size\": [1, 1, 400000]", "component BoxCollider, field Size: the value is refused: Size is 400000; it must be a finite length within ±100000 m" },
        { "infinite controller", "\"type\": \"CharacterController\", \"Height\": \"Infinity\"", "field Height: expected a finite number, found the text \"Infinity\"" },
        { "infinite height field", "\"type\": \"HeightFieldCollider\", \"Heights\": [[0, \"Infinity\"], [0, 0]]", "component HeightFieldCollider, field Heights: expected a finite number, found the text \"Infinity\"" },
        { "infinite mass", "\"type\": \"RigidBody\", \"Mass\": \"Infinity\"", "component RigidBody, field Mass: expected a finite number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_fails_the_load_with_one_message_naming_file_line_object_component_and_field(string fault, string component, string expected)
    {
        _ = new HeadlessRunner();
        // The child B is there for the dangling component row: "/A/B" exists but has no SfTarget,
        // which is a different fault from a path that leads nowhere.
        string text = "{\n \"objects\": [\n  { \"name\": \"A\",\n   \"components\": [\n    { " + component + " }\n   ],\n   \"children\": [ { \"name\": \"B\" } ]\n  }\n ]\n}";
        var ex = Assert.Throws<SceneLoadException>(() => SfFiles.Build(text, "fault.json"));
        // Assert.True with a text of its own puts the fault's name and the whole message into the
        // test report.
        Assert.True(ex.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {ex.Message}");
        Assert.StartsWith("fault.json", ex.Message);
    }

    // A number that is not finite, for an engine component's field, a behaviour's field and a record's field.
    public static TheoryData<string, string, string> NonFiniteNumbers()
    {
        var data = new TheoryData<string, string, string>();
        // The quoted values are texts, while 1e999 and -1e999 are valid JSON numbers too large for
        // a double. Six values for three kinds of field make 18 rows.
        foreach (string value in new[] { "\"Infinity\"", "\"-Infinity\"", "\"NaN\"", "\"infinity\"", "1e999", "-1e999" })
        {
            data.Add(value, "\"type\": \"CharacterController\",\n      \"StepOffset\": " + value, "component CharacterController, field StepOffset:");
            data.Add(value, "\"type\": \"SfMotor\",\n      \"speed\": " + value, "component SfMotor, field speed:");
            data.Add(value, "\"type\": \"SfMotor\",\n      \"movement\": { \"maxForwardSpeed\": " + value + " }", "component SfMotor, field movement.maxForwardSpeed:");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NonFiniteNumbers))]
    public void A_number_that_is_not_finite_in_a_template_is_refused_naming_file_line_object_and_field(string value, string component, string field)
    {
        _ = new HeadlessRunner();
        // Makes sure the null check at the end speaks of this load and not of a template
        // registered under the same name before.
        Resources.Unregister("template:Runner");
        string text = "{\n \"name\": \"Runner\",\n \"children\": [\n  { \"name\": \"Body\",\n    \"components\": [ {\n      " + component + " } ] } ] }";

        // Parsing and registering are both inside the lambda, so the test does not depend on which
        // of the two refuses the number.
        var ex = Assert.Throws<SceneLoadException>(() => ContentLoader.RegisterTemplate(SceneFile.Parse(text, "Runner.json", isTemplate: true)));

        Assert.StartsWith("Runner.json line 7, object /Runner/Body, " + field, ex.Message);
        // Quotes and a leading minus are cut off first, so "-Infinity" is looked for as Infinity
        // and -1e999 as 1e999, whether or not the message shows the sign.
        Assert.Contains(value.Trim('"').TrimStart('-'), ex.Message, StringComparison.Ordinal);
        // A refused template must not be left registered, not even in part.
        Assert.Null(Resources.Load<SceneObject>("template:Runner"));
    }

    [Fact]
    public void A_broken_scene_keeps_the_current_scene_and_logs_the_message()
    {
        // With rethrowing off, the failed load can be observed as a false result and an error in
        // the log.
        var run = new HeadlessRunner(rethrowExceptions: false);
        // Stands for the current scene: it must outlive the failed load.
        var keeper = new SceneObject("Keeper");
        string dir = Directory.CreateTempSubdirectory("copperhead-scene").FullName;
        string path = Path.Combine(dir, "broken.json");
        File.WriteAllText(path, "{ \"objects\": [ { \"name\": \"X\", \"components\": [ { \"type\": \"SfMotor\", \"ammo\": \"many\" } ] } ] }");

        bool ok = run.Scenes.LoadSceneNow("Broken", new FileSceneSource(run.Loop, path));

        Assert.False(ok);
        Assert.True(EngineObject.IsAlive(keeper));
        // The old object must be findable as well as alive, and nothing of the broken scene may be
        // found, though X itself is well formed and only its component's field is wrong.
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.Null(SceneObject.Find("X"));
        Assert.True(Log.Contains(LogLevel.Error, "broken.json line 1, object /X, component SfMotor, field ammo: expected a whole number"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_good_file_scene_loads_through_the_build_list_and_its_objects_come_alive()
    {
        var run = new HeadlessRunner();
        string dir = Directory.CreateTempSubdirectory("copperhead-scene").FullName;
        string path = Path.Combine(dir, "good.json");
        File.WriteAllText(path, SfFiles.Full);
        // The scene's text refers to assets such as mesh:cube, which have to exist before the load
        // resolves them.
        SceneTestSupport.EnsureAssets();
        // The position in this list is the index given to LoadSceneAsync, so the only entry is
        // scene 0.
        run.Scenes.SetBuildList([new SceneEntry("Good", new FileSceneSource(run.Loop, path))]);

        var op = run.Scenes.LoadSceneAsync(0)!;
        // The file is read on the thread pool, which a busy machine may be slow to start: wait in real time.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !op.IsDone && waited.Elapsed < TimeSpan.FromSeconds(60);)
        {
            // The sleep gives the file read real time, and the step then runs one frame of the
            // engine. At 5 ms or more a pass, the limit of 60 seconds allows at most about 12,000
            // passes.
            Thread.Sleep(5);
            run.Step(0.02f);
        }

        // The loop also ends when time runs out, so completion has to be checked here along with
        // success.
        Assert.True(op.IsDone && !op.Failed);
        var player = SceneObject.FindWithTag("Player")!;
        Assert.True(player.ActiveInHierarchy);
        // The scene takes its name from the build list entry, not from the file name good.json.
        Assert.Equal("Good", player.Scene!.Name);
        Directory.Delete(dir, true);
    }
}
