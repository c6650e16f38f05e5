namespace Copperhead.Engine.Core;

/// <summary>
/// The current engine's shared content by name (<see cref="ResourceStore"/>): meshes, textures,
/// materials, sounds, fonts, skins, animation clips and templates. Keys carry a kind and a name
/// ("mesh:cube", "template:Bullet").
/// </summary>
public static class Resources
{
    private static ResourceStore Store => EngineLoop.Current.Resources;

    /// <inheritdoc cref="ResourceStore.Register(string, Asset)"/>
    public static void Register(string key, Asset asset) => Store.Register(key, asset);

    /// <inheritdoc cref="ResourceStore.Register(string, SceneObject)"/>
    public static void Register(string key, SceneObject template) => Store.Register(key, template);

    /// <inheritdoc cref="ResourceStore.RegisterFactory"/>
    public static void RegisterFactory(string kind, Func<string, object?> create) => Store.RegisterFactory(kind, create);

    /// <inheritdoc cref="ResourceStore.Load{T}"/>
    public static T? Load<T>(string name) where T : class => Store.Load<T>(name);

    /// <inheritdoc cref="ResourceStore.TryLoad{T}"/>
    public static bool TryLoad<T>(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
        where T : class => Store.TryLoad(name, out value);

    /// <inheritdoc cref="ResourceStore.Find(string)"/>
    public static object? Find(string key) => Store.Find(key);

    /// <inheritdoc cref="ResourceStore.Contains"/>
    public static bool Contains(string key) => Store.Contains(key);

    /// <inheritdoc cref="ResourceStore.Keys"/>
    public static string[] Keys => Store.Keys;

    /// <inheritdoc cref="ResourceStore.KeyOf"/>
    public static string? KeyOf(object value) => Store.KeyOf(value);

    /// <inheritdoc cref="ResourceStore.Unregister"/>
    public static bool Unregister(string key) => Store.Unregister(key);

    /// <inheritdoc cref="ResourceStore.Clear"/>
    public static void Clear() => Store.Clear();

    /// <inheritdoc cref="ResourceStore.KindOf"/>
    public static string KindOf(string key) => ResourceStore.KindOf(key);

    /// <inheritdoc cref="ResourceStore.NameOf"/>
    public static string NameOf(string key) => ResourceStore.NameOf(key);
}
