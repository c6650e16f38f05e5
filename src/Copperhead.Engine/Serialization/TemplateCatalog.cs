namespace Copperhead.Engine.Serialization;

/// <summary>One engine's template files: where each named template lies and the descriptions read so far.</summary>
public sealed class TemplateCatalog
{
    internal readonly object Gate = new();
    internal readonly Dictionary<string, SceneFile> Files = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, string> Paths = new(StringComparer.Ordinal);
}
