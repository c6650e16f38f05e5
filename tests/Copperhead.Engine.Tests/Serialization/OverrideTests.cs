/*
 * Checks how a scene places instances of a template and changes fields on the template's
 * components, on its children and on nested instances. RegisterGun registers the shared SfGun
 * template, SfFiles.Build turns scene text into root objects, and the tests compare the results
 * field by field. A component entry on an instance merges into the template's component of that
 * class, or is added if there is none, while \"overrides\" reaches objects below the root by path.
 * The last theory checks the error text for wrong overrides, down to line, object, component and
 * field.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public class OverrideTests
{
    /// <summary>
    /// Ammo and gravity are left out on purpose for these checks: an instance that sets neither
    /// must show the class's own 30 and 10. Twins holds two components of one class, which makes an
    /// index necessary when overriding them.
    /// </summary>
    private const string Gun = """
        {
          "name": "SfGun",
          "components": [
            { "type": "SfMotor", "speed": 4, "label": "gun", "movement": { "maxForwardSpeed": 9 } },
          ],
          "children": [
            { "name": "Barrel", "components": [ { "type": "SfTarget", "hits": 1, "partner": "Twins:SfTarget" } ] },
            { "name": "Twins", "components": [ { "type": "SfTarget", "hits": 10 }, { "type": "SfTarget", "hits": 20 } ] },
          ],
        }
        """;

    /// <summary>
    /// Call this after a HeadlessRunner exists and before building a scene that names SfGun.
    /// FuzzTests uses it too, so a change to the template also alters the cases there.
    /// </summary>
    internal static void RegisterGun()
    {
        SceneTestSupport.EnsureAssets();
        // Registrations outlast a single test, so the old one is removed before the template is
        // registered again.
        Resources.Unregister("template:SfGun");
        ContentLoader.RegisterTemplate(SceneFile.Parse(Gun, "SfGun.json", isTemplate: true));
    }

    /// <summary>
    /// Returns the targets in component order, which is the order that SfTarget[0] and SfTarget[1]
    /// count in. A missing child ends in a null reference, so the test fails at once.
    /// </summary>
    private static SfTarget[] Targets(SceneObject o, string child) =>
        o.Transform.Find(child)!.SceneObject.GetComponents<SfTarget>().ToArray();

    [Fact]
    public void An_instance_sets_fields_of_its_templates_components_and_another_instance_keeps_the_templates_values()
    {
        _ = new HeadlessRunner();
        RegisterGun();
        const string scene = """
            { "objects": [
                { "name": "G1", "template": "SfGun",
                  "components": [
                    { "type": "SfMotor", "ammo": 5, "movement": { "gravity": 20 }, "holder": "Barrel" },
                    { "type": "SfTarget", "hits": 3 },
                  ],
                  "overrides": {
                    "Barrel": { "SfTarget": { "hits": 7, "enabled": false, "partner": "/G1/Twins:SfTarget" } },
                    "Twins": { "SfTarget[1]": { "hits": 2 } },
                  } },
                { "name": "G2", "template": "SfGun" },
            ] }
            """;
        var roots = SfFiles.Build(scene, "scene.json");
        AssertOverridden(roots[0]);
        // G2 comes from the same template after G1 was changed, so this catches overrides that
        // leak into the shared template.
        AssertTemplateValues(roots[1]);

        // The writer writes instances out in full, so the overridden values survive a round trip.
        var again = SfFiles.Build(SceneWriter.Write("Fixture", roots), "written.json");
        AssertOverridden(again[0]);
        AssertTemplateValues(again[1]);

        // The code-side builder says the same; a full class name matches the template's component too.
        var b = new SceneBuilder("Built");
        // G3 merges its ammo into the template's motor and sets only the first twin, so the second
        // keeps its 20.
        b.Instance("G3", "SfGun", g => g.With<SfMotor>(new { ammo = 9 }).Override("Twins", "SfTarget[0]", new { hits = 4 }));
        var g3 = b.BuildDetached()[0];
        // Exactly one motor proves that the entry was merged; a class name that failed to match
        // would leave two.
        Assert.Single(g3.GetComponents<SfMotor>());
        Assert.Equal(9, g3.GetComponent<SfMotor>()!.ammo);
        Assert.Equal("gun", g3.GetComponent<SfMotor>()!.label);
        Assert.Equal([4, 20], Targets(g3, "Twins").Select(t => t.hits));
    }

    /// <summary>
    /// Used on the freshly built instance and again on the one read back from written text, so it
    /// may rely only on values that both carry.
    /// </summary>
    private static void AssertOverridden(SceneObject g1)
    {
        var motor = Assert.Single(g1.GetComponents<SfMotor>());
        Assert.Equal(5, motor.ammo);
        // Speed and label do not appear on the instance, so they must still come from the
        // template.
        Assert.Equal(4f, motor.speed);
        Assert.Equal("gun", motor.label);
        // A plain record takes the instance's fields on top of the template's.
        Assert.Equal(9f, motor.movement.maxForwardSpeed);
        Assert.Equal(20f, motor.movement.gravity);
        // A relative path on the instance starts at the instance itself, so \"Barrel\" means this
        // copy's child.
        Assert.Same(g1.Transform.Find("Barrel"), motor.holder);
        // A class the template's root lacks is still added.
        Assert.Equal(3, Assert.Single(g1.GetComponents<SfTarget>()).hits);

        var barrel = Assert.Single(Targets(g1, "Barrel"));
        var twins = Targets(g1, "Twins");
        Assert.Equal(7, barrel.hits);
        Assert.False(barrel.Enabled);
        // The reference gives a class without an index, and with two targets on Twins it resolves
        // to the first.
        Assert.Same(twins[0], barrel.partner);
        // Only index 1 was overridden: 10 stays from the template and 20 becomes 2.
        Assert.Equal([10, 2], twins.Select(t => t.hits));
    }

    /// <summary>
    /// Expects an untouched copy: template values where the template sets them, class defaults
    /// where it does not.
    /// </summary>
    private static void AssertTemplateValues(SceneObject g2)
    {
        var motor = g2.GetComponent<SfMotor>()!;
        Assert.Equal(30, motor.ammo);
        Assert.Equal(10f, motor.movement.gravity);
        Assert.Null(motor.holder);
        // The SfTarget added to G1's root must not appear on this instance.
        Assert.Empty(g2.GetComponents<SfTarget>());
        var barrel = Assert.Single(Targets(g2, "Barrel"));
        var twins = Targets(g2, "Twins");
        Assert.Equal(1, barrel.hits);
        Assert.True(barrel.Enabled);
        // The template's relative reference is resolved again for each copy, so it points at this
        // instance's twin and not at G1's.
        Assert.Same(twins[0], barrel.partner);
        Assert.Equal([10, 20], twins.Select(t => t.hits));
    }

    [Fact]
    public void Absolute_paths_on_an_instance_reach_the_whole_scene_and_relative_ones_stay_inside()
    {
        _ = new HeadlessRunner();
        RegisterGun();
        // G1 comes first, so its paths name objects made after it, in a plain object and in another instance.
        const string scene = """
            { "objects": [
                { "name": "G1", "template": "SfGun",
                  "components": [
                    { "type": "SfMotor", "holder": "Barrel", "target": "/G0/Barrel:SfTarget",
                      "onPress": { "target": "/Doors/Gate:SfTarget", "method": "Hit", "argument": 2 } },
                    { "type": "SfTarget", "partner": "/Doors/Gate:SfTarget", "muzzle": "/G0/Twins" },
                  ],
                  "overrides": {
                    "Barrel": { "SfTarget": { "muzzle": "/Doors/Gate" } },
                    "Twins": { "SfTarget[0]": { "muzzle": "Barrel" },
                               "SfTarget[1]": { "partner": "/G0/Barrel:SfTarget", "muzzle": "/Doors" } },
                  } },
                { "name": "Doors", "children": [ { "name": "Gate", "components": [ { "type": "SfTarget" } ] } ] },
                { "name": "G0", "template": "SfGun" },
            ] }
            """;
        // References can point at objects that come later in the text, so they can only be
        // resolved after the objects have been made.
        var roots = SfFiles.Build(scene, "scene.json");
        var (g1, doors, g0) = (roots[0], roots[1], roots[2]);
        var gate = doors.Transform.Find("Gate")!;
        var g0Barrel = Assert.Single(Targets(g0, "Barrel"));

        var motor = g1.GetComponent<SfMotor>()!;
        var added = g1.GetComponent<SfTarget>()!;
        Assert.Same(g1.Transform.Find("Barrel"), motor.holder);
        // \"/G0/Barrel\" begins at the scene's roots and crosses into another instance's template
        // child.
        Assert.Same(g0Barrel, motor.target);
        Assert.Same(gate.SceneObject.GetComponent<SfTarget>(), added.partner);
        Assert.Same(g0.Transform.Find("Twins"), added.muzzle);
        // Invoking the binding shows that its absolute target was resolved too: Hit with argument
        // 2 leaves 2 in the gate's hits.
        motor.onPress!.Invoke();
        Assert.Equal(2, gate.SceneObject.GetComponent<SfTarget>()!.hits);

        var barrel = Assert.Single(Targets(g1, "Barrel"));
        var twins = Targets(g1, "Twins");
        Assert.Same(gate, barrel.muzzle);
        // The template's own reference still points into this copy.
        Assert.Same(twins[0], barrel.partner);
        // The override sits on Twins, yet \"Barrel\" is looked up from the instance's root, not
        // from Twins, which has no such child.
        Assert.Same(g1.Transform.Find("Barrel"), twins[0].muzzle);
        Assert.Same(g0Barrel, twins[1].partner);
        // A muzzle path without a component yields the object's Transform, here that of a scene
        // root.
        Assert.Same(doors.Transform, twins[1].muzzle);
        // G1's overrides point into G0 but must not alter G0's own references.
        Assert.Same(Targets(g0, "Twins")[0], g0Barrel.partner);
    }

    [Fact]
    public void An_outer_instance_overrides_what_its_template_sets_on_a_nested_instance()
    {
        _ = new HeadlessRunner();
        RegisterGun();
        // SfRack is registered only in this test, and clearing any earlier entry first lets it be
        // registered afresh.
        Resources.Unregister("template:SfRack");
        // A template whose children are instances of another template and carry their own
        // overrides. The absolute muzzle path starts with the template's name, SfRack, although
        // the scene calls its copies Rack and Rack2.
        ContentLoader.RegisterTemplate(SceneFile.Parse("""
            { "name": "SfRack", "children": [
                { "name": "Left", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "hits": 5, "muzzle": "/SfRack/Right/Barrel" } } } },
                { "name": "Right", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "hits": 6 } } } },
            ] }
            """, "SfRack.json", isTemplate: true));
        var racks = SfFiles.Build("""
            { "objects": [
                { "name": "Rack", "template": "SfRack", "overrides": { "Left/Barrel": { "SfTarget": { "hits": 8 } } } },
                { "name": "Rack2", "template": "SfRack" },
            ] }
            """);
        var rack = racks[0];

        // Three layers set this value: SfGun gives 1, SfRack 5 and the scene 8; the outermost
        // wins.
        Assert.Equal(8, Targets(rack, "Left/Barrel")[0].hits);
        // The scene's override names only Left, so Right keeps the 6 from SfRack.
        Assert.Equal(6, Targets(rack, "Right/Barrel")[0].hits);
        // An absolute path on an instance inside a template starts at that template's root, in each copy.
        Assert.Same(rack.Transform.Find("Right/Barrel"), Targets(rack, "Left/Barrel")[0].muzzle);
        // The second copy must point into itself; a reference resolved once for the template would
        // lead both racks to the same barrel.
        Assert.Same(racks[1].Transform.Find("Right/Barrel"), Targets(racks[1], "Left/Barrel")[0].muzzle);
    }

    /// <summary>
    /// Rows pair one faulty object with the start of the expected message. They cover unknown
    /// paths, components and fields, wrong value types, dangling references, missing or excessive
    /// indexes, an empty path, and overrides or indexes used outside an instance. The
    /// \"/SfGun/Barrel\" row shows that a template's name is no root in a scene, where the instance
    /// is called G1.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Nope/Barrel": { "SfTarget": { "hits": 1 } } } }""",
        "scene.json line 3, object /G1: the override names \"Nope/Barrel\", but the template \"SfGun\" has no object \"Nope\" there")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Barrel": { "SfMotor": { "ammo": 1 } } } }""",
        "scene.json line 3, object /G1/Barrel, component SfMotor: the template \"SfGun\" gives its object \"Barrel\" no SfMotor to set")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "hitz": 1 } } } }""",
        "scene.json line 3, object /G1/Barrel, component SfTarget, field hitz: SfTarget has no field \"hitz\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "components": [ { "type": "SfMotor", "ammo": "lots" } ] }""",
        "scene.json line 3, object /G1, component SfMotor, field ammo: expected a whole number, found the text \"lots\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "components": [ { "type": "SfTarget", "hitz": 1 } ] }""",
        "scene.json line 3, object /G1, component SfTarget, field hitz: SfTarget has no field \"hitz\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "partner": "Nowhere:SfTarget" } } } }""",
        "scene.json line 3, object /G1/Barrel, component SfTarget, field partner: dangling reference: no object at \"Nowhere\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "muzzle": "/Doors/Gate" } } } }""",
        "scene.json line 3, object /G1/Barrel, component SfTarget, field muzzle: dangling reference: no object at \"/Doors/Gate\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "partner": "/First:SfTarget" } } } }""",
        "scene.json line 3, object /G1/Barrel, component SfTarget, field partner: dangling reference: \"/First\" has no SfTarget")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "components": [ { "type": "SfTarget", "partner": "/SfGun/Barrel:SfTarget" } ] }""",
        "scene.json line 3, object /G1, component SfTarget, field partner: dangling reference: no object at \"/SfGun/Barrel\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "components": [ { "type": "SfMotor", "onPress": { "target": "/Nowhere:SfTarget", "method": "Hit" } } ] }""",
        "scene.json line 3, object /G1, component SfMotor, field onPress.target: dangling reference: no object at \"/Nowhere\"")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Twins": { "SfTarget": { "hits": 1 } } } }""",
        "scene.json line 3, object /G1/Twins, component SfTarget: the template \"SfGun\" gives its object \"Twins\" 2 SfTarget components: write \"SfTarget[0]\" to \"SfTarget[1]\" to say which one to set")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Twins": { "SfTarget[2]": { "hits": 1 } } } }""",
        "scene.json line 3, object /G1/Twins, component SfTarget[2]: the template \"SfGun\" gives its object \"Twins\" 2 SfTarget components, so there is no [2] to set")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "": { "SfMotor": { "ammo": 1 } } } }""",
        "scene.json line 3, object /G1: the override path \"\" must name an object below the instance")]
    [InlineData("""{ "name": "G1", "template": "SfGun", "overrides": { "Barrel": { "SfTarget": { "type": "SfMotor" } } } }""",
        "scene.json line 3, object /G1/Barrel, component SfTarget: an override names its component by its key")]
    [InlineData("""{ "name": "X", "overrides": { "Barrel": { "SfTarget": { "hits": 1 } } } }""",
        "scene.json line 3, object /X: \"overrides\" is for an instance of a template")]
    [InlineData("""{ "name": "X", "components": [ { "type": "SfTarget[0]" } ] }""",
        "scene.json line 3, object /X, component SfTarget[0]: an index [...] picks one of the components a template gives an instance")]
    public void A_wrong_override_fails_with_the_scene_file_line_object_component_and_field(string obj, string expected)
    {
        _ = new HeadlessRunner();
        RegisterGun();
        string scene = "{ \"objects\": [\n    { \"name\": \"First\" },\n    " + obj + ",\n] }";
        var ex = Assert.Throws<SceneLoadException>(() => SfFiles.Build(scene, "scene.json"));
        // Only the beginning is compared, so the message may go on with further hints; the actual
        // text is passed along to be shown on failure.
        Assert.True(ex.Message.StartsWith(expected, StringComparison.Ordinal), ex.Message);
    }
}
