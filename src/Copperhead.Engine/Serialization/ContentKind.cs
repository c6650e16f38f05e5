namespace Copperhead.Engine.Serialization;

/// <summary>The kind of a value in a content file.</summary>
public enum ContentKind
{
    Null,
    Bool,
    Number,
    String,
    List,
    Object,
}
