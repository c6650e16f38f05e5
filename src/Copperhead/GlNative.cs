using System.Runtime.InteropServices;

namespace Copperhead.App;

/// <summary>
/// The few OpenGL calls raylib does not wrap, made on the window's current context: handing the drawn
/// work over to the GPU without waiting, waiting for the GPU (frame-time measurements only: a game frame
/// never waits this way) and turning a depth texture into a
/// shadow map that the GPU compares and filters itself. Where the GL library cannot be reached, waiting
/// does nothing and shadow maps report that they cannot be made.
/// </summary>
internal static partial class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;

    // Resolved per platform below: the system's GL library, the one raylib's context lives in.
    private const string Library = "copperhead-gl";

    private static bool _missing;

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, (name, assembly, path) =>
        {
            if (name != Library)
            {
                return IntPtr.Zero;
            }
            string system = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            return NativeLibrary.TryLoad(system, out var handle) ? handle : IntPtr.Zero;
        });
    }

    /// <summary>Starts the GPU on everything drawn so far without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        if (_missing)
        {
            return;
        }
        try
        {
            GlFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    /// <summary>Waits until the GPU has done everything drawn so far (glFinish).</summary>
    public static void Finish()
    {
        if (_missing)
        {
            return;
        }
        try
        {
            GlFinish();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    /// <summary>
    /// Makes the depth texture compare each lookup with the given depth and blend the four nearest results
    /// (hardware percentage-closer filtering); false where that cannot be set.
    /// </summary>
    public static bool TryMakeShadowSampler(uint texture)
    {
        if (_missing)
        {
            return false;
        }
        try
        {
            GlBindTexture(Texture2D, texture);
            GlTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
            GlTexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
            GlTexParameteri(Texture2D, MinFilter, Linear);
            GlTexParameteri(Texture2D, MagFilter, Linear);
            GlBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    /// <summary>
    /// The GPU as its driver names it, with the GL version ("llvmpipe (LLVM 15.0.6, 256 bits), 3.3 (Core
    /// Profile) Mesa 22.3.6"), for crash reports; "unknown" where the GL library cannot be reached.
    /// </summary>
    public static string RendererName()
    {
        const int Renderer = 0x1F01;
        const int Version = 0x1F02;
        try
        {
            string? renderer = Marshal.PtrToStringUTF8(GlGetString(Renderer));
            string? version = Marshal.PtrToStringUTF8(GlGetString(Version));
            return renderer is null ? "unknown" : version is null ? renderer : $"{renderer}, {version}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(int name);

    [LibraryImport(Library, EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport(Library, EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport(Library, EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);
}
