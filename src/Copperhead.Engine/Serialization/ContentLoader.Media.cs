namespace Copperhead.Engine.Serialization;

public static partial class ContentLoader
{
    // Primitive meshes, generated textures and the default skin and font, made on first request.
    private static void RegisterBuiltIns()
    {
    }

    // Sounds (content/sounds/*.wav) and textures (content/textures/*.png) by file name.
    private static void RegisterMedia(string contentRoot)
    {
    }
}
