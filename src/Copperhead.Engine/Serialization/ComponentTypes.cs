using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>Finds component classes by simple name (or full name) in the running engine's <see cref="ComponentCatalog"/>.</summary>
public static class ComponentTypes
{
    /// <inheritdoc cref="ComponentCatalog.Resolve"/>
    public static Type? Resolve(string name, out string? error) => EngineLoop.Current.Catalog.Resolve(name, out error);
}
