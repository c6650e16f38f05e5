using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>The engine's content folder, templates and component types, as properties of the engine.</summary>
public static class EngineContent
{
    extension(EngineLoop engine)
    {
        /// <summary>The component types scene files may name.</summary>
        public ComponentCatalog Catalog => engine.State<ComponentCatalog>();

        /// <summary>The templates of the content folder.</summary>
        public TemplateCatalog Templates => engine.State<TemplateCatalog>();

        /// <summary>The content folder the engine was loaded from.</summary>
        public ContentInfo Content => engine.State<ContentInfo>();
    }
}
