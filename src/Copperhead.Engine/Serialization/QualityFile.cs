using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Engine.Serialization;

/// <summary>The content file of quality presets (content/quality.json), read by the strict content reader.</summary>
public static class QualityFile
{
    /// <summary>
    /// Loads presets from a file: { "current": 5, "levels": [ { "name", "shadows", "shadowResolution",
    /// "softShadows", "antiAliasing", "drawDistance", "pixelLightCount" } ] }. A missing or broken file is logged with the
    /// file, line and field at fault, and the built-in presets stay.
    /// The problem goes to <paramref name="log"/>, the loading engine's (null: where <see cref="Log"/> writes).
    /// </summary>
    public static bool Load(QualityState state, string path, LogRecord? log = null)
    {
        string shown = Path.GetFileName(path);
        if (!SafeFile.TryReadText(path, out string text, out string? unreadable))
        {
            Log.WriteTo(log, LogLevel.Warning, $"Quality presets: {shown} {unreadable}; using the built-in presets");
            return false;
        }
        if (!TryParse(text, out var levels, out int current, out string? problem, shown))
        {
            Log.WriteTo(log, LogLevel.Warning, $"Quality presets: {problem}; using the built-in presets");
            return false;
        }
        state.SetLevels(levels, current);
        return true;
    }

    /// <summary>
    /// Reads presets from the text of a quality file, checked strictly (unknown keys, wrong kinds of value
    /// and numbers out of range are refused); on failure says what is wrong and where.
    /// </summary>
    public static bool TryParse(string json, out QualityLevel[] levels, out int current, out string? problem, string fileName = "quality.json")
    {
        levels = [];
        current = -1;
        try
        {
            var root = ContentParser.Parse(json, fileName);
            var site = new FieldSite(fileName, null, null, null);
            ContentFields.Object(root, site, "current", "levels");
            if (root["levels"] is not { } list || ContentFields.List(list, site.Inner("levels")).Count == 0)
            {
                throw site.Fail(root, "needs a non-empty \"levels\" list");
            }
            var result = new List<QualityLevel>();
            for (int i = 0; i < list.Items.Count; i++)
            {
                result.Add(ReadLevel(list.Items[i], site.Inner($"levels[{i}]"), result));
            }
            if (root["current"] is { } c)
            {
                current = ContentFields.Whole(c, site.Inner("current"), 0, result.Count - 1);
            }
            levels = result.ToArray();
            problem = null;
            return true;
        }
        catch (SceneLoadException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static QualityLevel ReadLevel(ContentNode item, FieldSite site, List<QualityLevel> earlier)
    {
        ContentFields.Object(item, site, "name", "shadows", "shadowResolution", "softShadows", "antiAliasing", "drawDistance", "pixelLightCount");
        if (item["name"] is not { } nameNode)
        {
            throw site.Fail(item, "needs a \"name\"");
        }
        string name = ContentFields.Text(nameNode, site.Inner("name"));
        if (earlier.Exists(l => l.Name == name))
        {
            throw site.Inner("name").Fail(nameNode, $"the name \"{name}\" is given twice");
        }
        return new QualityLevel
        {
            Name = name,
            Shadows = item["shadows"] is not { } s || ContentFields.Flag(s, site.Inner("shadows")),
            ShadowResolution = item["shadowResolution"] is { } r ? ContentFields.Whole(r, site.Inner("shadowResolution"), 64, 16384) : 1024,
            SoftShadows = item["softShadows"] is not { } soft || ContentFields.Flag(soft, site.Inner("softShadows")),
            AntiAliasing = item["antiAliasing"] is { } a ? ContentFields.Whole(a, site.Inner("antiAliasing"), 0, 16) : 0,
            DrawDistance = item["drawDistance"] is { } d ? ContentFields.Number(d, site.Inner("drawDistance"), 0.01f, 1e6f) : 500f,
            PixelLightCount = item["pixelLightCount"] is { } p ? ContentFields.Whole(p, site.Inner("pixelLightCount"), 0, 64) : 8,
        };
    }
}
