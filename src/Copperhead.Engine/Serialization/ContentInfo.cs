namespace Copperhead.Engine.Serialization;

/// <summary>The content folder an engine was loaded from (an engine state; empty for engines built in code).</summary>
public sealed class ContentInfo
{
    /// <summary>The content folder, or null when the engine has none.</summary>
    public string? Root { get; set; }

    /// <summary>The hash of the content folder (see <see cref="ContentHash"/>), or "none" for an engine without one.</summary>
    public string Hash => Root is null ? "none" : ContentHash.Of(Root);
}
