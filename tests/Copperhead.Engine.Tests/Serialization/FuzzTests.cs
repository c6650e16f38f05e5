/*
 * Feeds randomly damaged scene files to the loader and requires it either to build them or to
 * throw a SceneLoadException that names the file. The theory picks one of two source texts, and
 * Mutate breaks a copy of it in one to three places per round. One seeded generator drives the
 * choices, so a run can be repeated, but adding or removing a random draw changes the cases after
 * it.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Tests.Serialization;

public class FuzzTests
{
    /// <summary>
    /// Fragments chosen to upset the parser or the binder: stray brackets, numbers beyond float or
    /// double range, comment openers, references and an invalid colour-like text.
    /// </summary>
    private static readonly string[] Inserts =
        ["{", "}", "[", "]", ",", ":", "\"", "null", "-1e39", "1e400", "\"x\"", "/*", "//", "\\u0000", "\"/Player:SfTarget\"", "\"template:\"", "0.5", "[[", "\"#zz\"", "true"];

    private const string Instances = """
        { "objects": [
            { "name": "G1", "template": "SfGun", "position": [1, 0, 0],
              "components": [ { "type": "SfMotor", "ammo": 5, "movement": { "gravity": 20 }, "holder": "Barrel", "target": "/Door:SfTarget" } ],
              "overrides": {
                "Barrel": { "SfTarget": { "hits": 7, "enabled": false, "partner": "/G1/Twins:SfTarget", "muzzle": "/G2/Barrel" } },
                "Twins": { "SfTarget[1]": { "hits": 2 } },
              } },
            { "name": "G2", "template": "SfGun" },
            { "name": "Door", "components": [ { "type": "SfTarget" } ] },
        ] }
        """;

    [Theory]
    [InlineData("full")]
    [InlineData("instances")]
    public void A_mutated_scene_file_either_loads_or_fails_with_a_clean_message(string which)
    {
        _ = new HeadlessRunner();
        // The instances text names the SfGun template, which has to be registered before the first
        // build.
        OverrideTests.RegisterGun();
        var rng = new Random(20240607);
        string source = which == "full" ? SfFiles.Full : Instances;
        int loaded = 0;
        int failed = 0;
        for (int i = 0; i < 3000; i++)
        {
            string text = Mutate(source, rng, 1 + rng.Next(3));
            try
            {
                foreach (var o in SfFiles.Build(text, "fuzz.json"))
                {
                    // Built objects are destroyed in the same round so that 3000 rounds do not
                    // pile up in the engine.
                    EngineObject.DestroyImmediate(o);
                }
                loaded++;
            }
            catch (SceneLoadException ex)
            {
                // Other exception types are not caught, so a null reference or index error inside
                // the loader fails the test by itself.
                Assert.StartsWith("fuzz.json", ex.Message);
                failed++;
            }
        }
        // Both outcomes must occur; otherwise the mutations are too mild or too harsh to test
        // anything.
        Assert.True(loaded > 0 && failed > 0, $"loaded {loaded}, failed {failed}");
    }

    private static string Mutate(string text, Random rng, int times)
    {
        var chars = text.ToCharArray().ToList();
        // Case 3 can cut at position 0 and leave nothing; the count check then stops the loop
        // before an index into an empty list.
        for (int t = 0; t < times && chars.Count > 0; t++)
        {
            int at = rng.Next(chars.Count);
            switch (rng.Next(6))
            {
                case 0:
                    // Removes 1 to 11 characters, limited to what remains after the position.
                    chars.RemoveRange(at, System.Math.Min(rng.Next(1, 12), chars.Count - at));
                    break;
                case 1:
                    chars.InsertRange(at, Inserts[rng.Next(Inserts.Length)]);
                    break;
                case 2:
                    chars[at] = (char)rng.Next(32, 127);
                    break;
                case 3:
                    chars.RemoveRange(at, chars.Count - at);
                    break;
                case 4:
                    // Swap a digit for a text or a text for a number.
                    if (char.IsDigit(chars[at]))
                    {
                        chars.InsertRange(at, "\"");
                        // The opening quote has pushed the digit to at + 1, so the closing one
                        // goes at at + 2: 5 becomes \"5\".
                        chars.Insert(at + 2, '"');
                    }
                    else
                    {
                        chars[at] = '7';
                    }
                    break;
                default:
                    int from = rng.Next(chars.Count);
                    int len = System.Math.Min(rng.Next(1, 40), chars.Count - from);
                    // GetRange copies the piece first, so inserting it into the same list is sound
                    // even where the two places overlap.
                    chars.InsertRange(at, chars.GetRange(from, len));
                    break;
            }
        }
        return new string(chars.ToArray());
    }
}
