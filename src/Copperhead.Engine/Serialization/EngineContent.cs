using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>The engine's content folder, templates and component types, as properties of the engine.</summary>
public static class EngineContent
{
    extension(EngineLoop engine)
    {
        /// <summary>The component types scene files may name.</summary>
        public ComponentCatalog Catalog => engine._catalog as ComponentCatalog ?? throw EngineLoop.Missing("component catalog");

        /// <summary>The templates of the content folder.</summary>
        public TemplateCatalog Templates => engine._templates as TemplateCatalog ?? throw EngineLoop.Missing("template catalog");

        /// <summary>The content folder the engine was loaded from.</summary>
        public ContentInfo Content => engine._content as ContentInfo ?? throw EngineLoop.Missing("content information");
    }
}
