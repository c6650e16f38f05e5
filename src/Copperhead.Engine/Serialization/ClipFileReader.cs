/*
 * Turns the text of a clip file into animation clips and stops at the first fault by throwing, so
 * a caller gets either the whole list or nothing. Load fetches the text from disk and hands it to
 * Parse, which checks the root and passes each list entry to ReadClip; that in turn passes each
 * curve to ReadCurve, which writes into the clip being built. A FieldSite travels down with the
 * data and is narrowed on the way, so a failure can tell the file, the clip and the field.
 */
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// Reads animation clip files: {"clips": [{"name", "length"?, "wrapMode"?, "curves": [...]}]}. A curve
/// names a child path and either one channel ("property": "position.x", "keys": [[t, v], ...]) or a
/// whole vector ("position" / "rotation" (Euler degrees) / "scale": [[t, x, y, z], ...]).
/// </summary>
public static class ClipFileReader
{
    /// <summary>
    /// The position in this table is cast straight to AnimatedProperty, so the order must match
    /// that enum's numbering. ReadCurve also counts on x, y, z standing together, with position at
    /// 0, rotation at 3 and scale at 6.
    /// </summary>
    private static readonly string[] Channels =
        ["position.x", "position.y", "position.z", "rotation.x", "rotation.y", "rotation.z", "scale.x", "scale.y", "scale.z"];

    /// <summary>Reads the clips of a file's text; any fault throws <see cref="SceneLoadException"/>.</summary>
    public static List<AnimationClip> Parse(string text, string fileName)
    {
        var root = ContentParser.Parse(text, fileName);
        var site = new FieldSite(fileName, null, null, null);
        if (root.Kind != ContentKind.Object || root["clips"] is not { Kind: ContentKind.List } list)
        {
            throw site.Fail(root, "a clip file holds {\"clips\": [...]}");
        }
        // The pattern above only proves that "clips" is there; this call refuses any other key
        // beside it.
        ContentFields.Object(root, site, "clips");
        var clips = new List<AnimationClip>();
        foreach (var c in list.Items)
        {
            var clip = ReadClip(c, site);
            // Names are compared exactly, so "Walk" and "walk" count as two different clips.
            if (clips.Exists(x => x.Name == clip.Name))
            {
                throw site.Fail(c, $"the clip \"{clip.Name}\" appears twice");
            }
            clips.Add(clip);
        }
        return clips;
    }

    /// <summary>Reads a clip file from disk; faults name it as <paramref name="shown"/> (default: its file name).</summary>
    public static List<AnimationClip> Load(string path, string? shown = null)
    {
        shown ??= System.IO.Path.GetFileName(path);
        if (!SafeFile.TryReadText(path, out string text, out string? problem))
        {
            throw new SceneLoadException($"{shown}: {problem}");
        }
        return Parse(text, shown);
    }

    /// <summary>
    /// Reads the members in file order into one new clip. An unknown key fails instead of being
    /// skipped, so a misspelt "wrapmode" is reported.
    /// </summary>
    private static AnimationClip ReadClip(ContentNode c, FieldSite site)
    {
        if (c.Kind != ContentKind.Object || c["name"] is not { Kind: ContentKind.String } name || name.Text!.Length == 0)
        {
            throw site.Fail(c, "a clip is an object with a \"name\"");
        }
        var clip = new AnimationClip(name.Text!);
        var here = site with { Component = "clip " + clip.Name };
        foreach (var (key, value) in c.Members)
        {
            switch (key)
            {
                case "name":
                    break;
                case "length":
                    // ReadFloats expects a list, so the single number is wrapped in a list of one
                    // that keeps its line for messages.
                    float len = ValueReader.ReadFloats(ContentNode.OfList([value], value.Line), 1, 1, here with { Field = "length" }, "a length in seconds")[0];
                    // Zero is accepted. The test is written as len >= 0 so that a NaN would fail
                    // it too.
                    clip.Length = len >= 0f ? len : throw here.Fail(value, "a clip's length cannot be negative");
                    break;
                case "wrapMode":
                    // Case matters here. Enum.TryParse also accepts digits, so IsDefined is needed
                    // to refuse a number that belongs to no member.
                    clip.WrapMode = value.Kind == ContentKind.String && Enum.TryParse<WrapMode>(value.Text, false, out var mode) && Enum.IsDefined(mode)
                        ? mode
                        : throw here.Fail(value, $"expected one of {string.Join(", ", Enum.GetNames<WrapMode>())}, found {value.Describe()}");
                    break;
                case "curves":
                    if (value.Kind != ContentKind.List)
                    {
                        throw here.Fail(value, "\"curves\" must be a list");
                    }
                    foreach (var curve in value.Items)
                    {
                        ReadCurve(clip, curve, here);
                    }
                    break;
                default:
                    throw here.Fail(value, $"unknown clip key \"{key}\" (name, length, wrapMode, curves)");
            }
        }
        return clip;
    }

    /// <summary>
    /// Accepts two forms: one named channel with [time, value] keys, or whole vectors that are
    /// split into three channels each. Either "property" or "keys" is enough to choose the first
    /// form, so giving just one of them is reported as an incomplete channel.
    /// </summary>
    private static void ReadCurve(AnimationClip clip, ContentNode n, FieldSite site)
    {
        if (n.Kind != ContentKind.Object)
        {
            throw site.Fail(n, "a curve is an object with a \"path\"");
        }
        // A missing path becomes the empty string; a path of another kind than text fails.
        string path = n["path"] is { } p
            ? p.Kind == ContentKind.String ? p.Text! : throw site.Fail(p, "\"path\" must be a text")
            : "";
        var property = n["property"];
        var keys = n["keys"];
        if (property is not null || keys is not null)
        {
            // A missing property, one that is not text and an unknown name all end as -1 and share
            // one failure. "rotation.y" gives 4.
            int ch = property is { Kind: ContentKind.String } ? Array.IndexOf(Channels, property.Text) : -1;
            if (ch < 0)
            {
                throw site.Fail(property ?? n, $"\"property\" must be one of {string.Join(", ", Channels)}");
            }
            if (keys is null)
            {
                throw site.Fail(n, "the curve has no \"keys\"");
            }
            clip.SetCurve(path, (AnimatedProperty)ch, new AnimationCurve(ValueReader.ReadKeys(keys, site with { Field = property!.Text })));
            return;
        }
        bool any = false;
        foreach (var (key, value) in n.Members)
        {
            // The group is the index of the vector's first channel; -2 marks the path, read above,
            // and -1 an unknown key.
            int group = key switch { "position" => 0, "rotation" => 3, "scale" => 6, "path" => -2, _ => -1 };
            if (group == -2)
            {
                continue;
            }
            if (group < 0)
            {
                throw site.Fail(value, $"unknown curve key \"{key}\" (path, property, keys, position, rotation, scale)");
            }
            if (value.Kind != ContentKind.List || value.Items.Count == 0)
            {
                throw site.Fail(value, $"\"{key}\" must be a list of keys [time, x, y, z]");
            }
            var curves = new[] { new AnimationCurve(), new AnimationCurve(), new AnimationCurve() };
            foreach (var item in value.Items)
            {
                var k = ValueReader.ReadFloats(item, 4, 4, site with { Field = key }, "a key [time, x, y, z]");
                for (int i = 0; i < 3; i++)
                {
                    // The item [0.5, 1, 2, 3] adds 1, 2 and 3 at time 0.5 to the x, y and z
                    // curves. A negative result from AddKey is reported as a repeated time.
                    if (curves[i].AddKey(k[0], k[i + 1]) < 0)
                    {
                        throw site.Fail(item, $"two keys at time {k[0]}");
                    }
                }
            }
            for (int i = 0; i < 3; i++)
            {
                // For "rotation" the group is 3, so the three curves go to channels 3, 4 and 5.
                clip.SetCurve(path, (AnimatedProperty)(group + i), curves[i]);
            }
            any = true;
        }
        // Reached without any vector when the object is empty or holds just a path.
        if (!any)
        {
            throw site.Fail(n, "the curve sets nothing (give \"property\" and \"keys\", or \"position\", \"rotation\" or \"scale\")");
        }
    }
}
