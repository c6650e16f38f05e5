using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>Where a value sits (file, object, component, field), to name it when it is wrong.</summary>
internal readonly record struct FieldSite(string File, ObjectNode? Owner, string? Component, string? Field)
{
    public SceneLoadException Fail(ContentNode at, string what) =>
        LoadError.At(File, at.Line > 0 ? at.Line : Owner?.Line ?? 0, Owner?.Path, Component, Field, what);

    public SceneLoadException Fail(int line, string what) => LoadError.At(File, line, Owner?.Path, Component, Field, what);

    public FieldSite Inner(string name) => this with { Field = Field is null ? name : Field + "." + name };
}
