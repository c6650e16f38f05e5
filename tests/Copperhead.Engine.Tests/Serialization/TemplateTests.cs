/*
 * Checks that scene templates are registered, copied and cross-referenced properly, and that bad
 * ones are refused with a useful message. Each test creates a HeadlessRunner first, then passes
 * JSON or a SceneBuilder description to the loader. The in-memory tests that use named templates
 * share the Resources registry under keys such as template:Turret, so they drop those keys before
 * registering. The tests that need files build a temporary content folder with ContentWith, load
 * it through ContentLoader, compare the exception text and delete the folder in a finally block.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public class TemplateTests
{
    /// <summary>
    /// The root reaches its child by a relative path, while the barrel reaches back by a path
    /// starting at /Turret, so both forms of reference are exercised. The trailing commas are part
    /// of the input too: the parser has to accept them.
    /// </summary>
    private const string Turret = """
        {
          "name": "Turret",
          "components": [ { "type": "SfTarget", "partner": "Barrel:SfTarget", "muzzle": "Barrel/Muzzle" } ],
          "children": [
            { "name": "Barrel", "position": [0, 1, 0],
              "components": [ { "type": "SfTarget", "partner": "/Turret:SfTarget", "muzzle": "/Turret/Barrel/Muzzle" } ],
              "children": [ { "name": "Muzzle", "position": [0, 0, 1] } ] },
          ],
        }
        """;

    /// <summary>
    /// Drops any earlier registration of the name first, so that the object returned, and later
    /// found under template:Turret, is the one built from this parse.
    /// </summary>
    private static SceneObject RegisterTurret()
    {
        Resources.Unregister("template:Turret");
        return ContentLoader.RegisterTemplate(SceneFile.Parse(Turret, "Turret.json", isTemplate: true));
    }

    [Fact]
    public void A_loaded_templates_internal_references_point_into_each_copy()
    {
        _ = new HeadlessRunner();
        var template = RegisterTurret();
        Assert.Same(template, Resources.Load<SceneObject>("template:Turret"));
        // A template is held outside any scene, which is why the test goes on to use a copy of it.
        Assert.Null(template.Scene);

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var root = copy.GetComponent<SfTarget>()!;
        var barrel = copy.Transform.Find("Barrel")!.SceneObject.GetComponent<SfTarget>()!;

        // The references must lead to objects of the copy and not back into the template, even for
        // the path written as /Turret, which here has to mean the root of the copy.
        Assert.Same(barrel, root.partner);
        Assert.Same(root, barrel.partner);
        Assert.Same(copy.Transform.Find("Barrel/Muzzle"), root.muzzle);
        Assert.Same(root.muzzle, barrel.muzzle);
        // The offsets add up without rotation: the copy at (5, 0, 0), the barrel at (0, 1, 0) and
        // the muzzle at (0, 0, 1) give (5, 1, 1).
        Assert.Equal(new Vector3(5, 1, 1), root.muzzle!.Position);
    }

    [Fact]
    public void Scene_instances_take_their_own_pose_and_scene_paths_reach_into_them()
    {
        _ = new HeadlessRunner();
        RegisterTurret();
        // Aim names a component inside T1 that the scene text itself never spells out, so its path
        // resolves only if the template's children exist by then.
        var roots = SfFiles.Build("""
            { "objects": [
                { "name": "T1", "template": "Turret", "position": [3, 0, 0] },
                { "name": "T2", "template": "Turret", "active": false },
                { "name": "Aim", "components": [ { "type": "SfMotor", "target": "/T1/Barrel:SfTarget", "bullet": "template:Turret" } ] },
            ] }
            """);
        var t1 = roots[0];
        var t2 = roots[1];
        var motor = roots[2].GetComponent<SfMotor>()!;

        Assert.Equal(new Vector3(3, 0, 0), t1.Transform.LocalPosition);
        Assert.False(t2.ActiveSelf);
        Assert.Same(t1.Transform.Find("Barrel")!.SceneObject.GetComponent<SfTarget>(), motor.target);
        // T2 is inactive, yet its inner references are still resolved, and to its own barrel and
        // not to that of T1.
        Assert.Same(t2.Transform.Find("Barrel")!.SceneObject.GetComponent<SfTarget>(), t2.GetComponent<SfTarget>()!.partner);
        // A field given as template:Turret receives the registered template itself and not an
        // instance of it.
        Assert.Same(Resources.Load<SceneObject>("template:Turret"), motor.bullet);
    }

    [Fact]
    public void Templates_that_contain_each_other_fail_with_the_cycle_named()
    {
        _ = new HeadlessRunner();
        Resources.Unregister("template:Egg");
        Resources.Unregister("template:Hen");
        var hen = new SceneBuilder("Hen", isTemplate: true);
        hen.Add("Hen", h => h.Instance("Egg", "Egg"));
        var egg = new SceneBuilder("Egg", isTemplate: true);
        egg.Add("Egg", e => e.Instance("Hen", "Hen"));
        // Registering the descriptions lets each find the other by name.
        Assert.ThrowsAny<SceneLoadException>(() => hen.RegisterTemplate());
        // The expected chain passes through Hen, so Hen's content has to be findable by name here
        // although its own registration has just thrown.
        var ex = Assert.Throws<SceneLoadException>(() => egg.RegisterTemplate());
        Assert.Contains("templates contain each other in a cycle: Egg -> Hen -> Egg", ex.Message);
    }

    [Fact]
    public void The_code_side_builder_makes_live_fixtures_through_the_same_checks()
    {
        _ = new HeadlessRunner();
        var b = new SceneBuilder("Range");
        // The anonymous objects are matched to component fields by name, with the same path syntax
        // as the JSON. The holder is named before the child is added, so the path can only be
        // resolved once the whole description is known.
        b.Add("Player", p => p.Tag("Player").At(0, 1, 0)
            .With<SfMotor>(new { speed = 3f, holder = "/Player/Holder", mode = SfMode.Run, movement = new { gravity = 20f } })
            .Child("Holder", h => h.At(0, 0.8f, 0)));
        var player = b.Spawn()[0];
        var motor = player.GetComponent<SfMotor>()!;

        Assert.True(player.ActiveInHierarchy);
        Assert.Equal(3f, motor.speed);
        Assert.Equal(SfMode.Run, motor.mode);
        Assert.Equal(20f, motor.movement.gravity);
        // The description sets only gravity inside movement, so maxForwardSpeed shows that a
        // partly given nested object leaves its other fields at their usual values.
        Assert.Equal(6f, motor.movement.maxForwardSpeed);
        Assert.Same(player.Transform.Find("Holder"), motor.holder);

        var bad = new SceneBuilder("Bad");
        bad.Add("X", x => x.With<SfMotor>(new { speed = "fast" }));
        // Planning alone finds the wrong type, with no need to spawn anything, and the message
        // leads from object to component to field.
        var ex = Assert.Throws<SceneLoadException>(() => bad.Plan());
        Assert.Contains("object /X, component Copperhead.Engine.Tests.Serialization.SfMotor, field speed: expected a number", ex.Message);
    }

    /// <summary>A content folder holding the given template files (name to text).</summary>
    private static string ContentWith(IEnumerable<(string Name, string Text)> templates)
    {
        // A new GUID in the name keeps runs from sharing a folder. The caller owns the folder and
        // has to delete it.
        string root = Path.Combine(Path.GetTempPath(), "copperhead-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        foreach (var (name, text) in templates)
        {
            File.WriteAllText(Path.Combine(root, "templates", name + ".json"), text);
        }
        return root;
    }

    public static TheoryData<string, string> RunawayTemplates => new()
    {
        // Each template an instance of the next, far past any sane depth.
        { "instances", "templates are nested more than 24 deep: L0 -> L1 -> L2 -> ... " },
        // Each template's field names the next template.
        { "references", "templates refer to each other more than 24 deep" },
        // Each template holds ten instances of the one before: a hundred thousand objects by the fifth.
        { "multiplying", "makes more than 100000 objects with its templates expanded" },
    };

    [Theory]
    [MemberData(nameof(RunawayTemplates))]
    public void Templates_that_nest_or_multiply_past_the_limits_are_refused_with_a_message(string kind, string expected)
    {
        _ = new HeadlessRunner();
        // The two L chains end in a plain leaf at L2999, so they are neither cyclic nor missing a
        // file, and only the depth limit can refuse them. In the M set each file is one root plus
        // ten copies of the previous one: 1, 11, 111, 1111, 11111, then 111111 objects at M5,
        // which passes 100000 while the nesting is still far below 24.
        var files = kind switch
        {
            "instances" => Enumerable.Range(0, 3000).Select(i => ($"L{i}", i == 2999
                ? """{ "name": "Leaf" }"""
                : $$"""{ "name": "L{{i}}", "children": [ { "name": "Next", "template": "L{{i + 1}}" } ] }""")),
            "references" => Enumerable.Range(0, 3000).Select(i => ($"L{i}", i == 2999
                ? """{ "name": "Leaf" }"""
                : $$"""{ "name": "L{{i}}", "components": [ { "type": "SfMotor", "bullet": "template:L{{i + 1}}" } ] }""")),
            _ => Enumerable.Range(0, 8).Select(i => ($"M{i}", i == 0
                ? """{ "name": "M0" }"""
                : $$"""{ "name": "M{{i}}", "children": [ {{string.Join(", ", Enumerable.Range(0, 10).Select(k => $$"""{ "name": "C{{k}}", "template": "M{{i - 1}}" }"""))}} ] }""")),
        };
        string root = ContentWith(files);
        try
        {
            var ex = Assert.Throws<SceneLoadException>(() => ContentLoader.RegisterAll(root));
            Assert.Contains(expected, ex.Message);
            // The message must open with the file's path relative to the content folder, so a
            // reader can tell which template to look at.
            Assert.StartsWith("templates/", ex.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first text of each case becomes Bad.json and the second, if there is one, Other.json.
    /// The scene names only Bad, so Other is reached through it.
    /// </summary>
    public static TheoryData<string, string[]> BrokenTemplates => new()
    {
        // A template with a mistake of its own, and one reached only through another template.
        { "unknown field", ["""{ "name": "Bad", "components": [ { "type": "SfTarget", "nosuchfield": 1 } ] }"""] },
        { "cycle", ["""{ "name": "Bad", "components": [ { "type": "SfMotor", "bullet": "template:Other" } ] }""",
                    """{ "name": "Other", "components": [ { "type": "SfMotor", "bullet": "template:Bad" } ] }"""] },
        { "nested instance of a missing template", ["""{ "name": "Bad", "children": [ { "name": "Inner", "template": "Nowhere" } ] }"""] },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_template_read_on_first_use_fails_with_the_message_the_full_check_gives(string what, string[] texts)
    {
        var files = texts.Select((text, i) => (i == 0 ? "Bad" : "Other", text));
        string root = ContentWith(files);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            string scene = Path.Combine(root, "scenes", "uses.json");
            File.WriteAllText(scene, """{ "name": "Uses", "objects": [ { "name": "Crate", "template": "Bad" } ] }""");

            _ = new HeadlessRunner();
            // The full check sets the wording that the later load is compared with.
            string full = Assert.Throws<SceneLoadException>(() => ContentLoader.RegisterAll(root)).Message;

            // Content known to be sound loads without reading its templates; the broken one is found when
            // the scene first names it, and said the same way.
            _ = new HeadlessRunner();
            ContentLoader.RegisterAll(root, checkTemplates: false);
            var atUse = Assert.Throws<SceneLoadException>(() => ContentLoader.PrepareScene(scene));
            // Assert.True is used so that a failure prints the case and both messages in full.
            Assert.True(full == atUse.Message, $"{what}: the full check said \"{full}\", the first use \"{atUse.Message}\"");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
