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

    // Whether the GL library and the calls made below can be reached, found out once: where they cannot,
    // the calls are left out instead of failing each frame.
    private static readonly Lazy<bool> Reachable = new(FindCalls);

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, (name, assembly, path) =>
            name == Library && NativeLibrary.TryLoad(SystemLibrary(), out var handle) ? handle : IntPtr.Zero);
    }

    private static bool Missing => !Reachable.Value;

    private static string SystemLibrary() => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    private static bool FindCalls()
    {
        if (!NativeLibrary.TryLoad(SystemLibrary(), out var handle))
        {
            return false;
        }
        foreach (var call in (string[])["glFlush", "glFinish", "glBindTexture", "glTexParameteri"])
        {
            if (!NativeLibrary.TryGetExport(handle, call, out _))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Starts the GPU on everything drawn so far without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        if (Missing)
        {
            return;
        }
        try
        {
            GlFlush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The probe found the call; where it still cannot be made, the frame goes on without it.
        }
    }

    /// <summary>Waits until the GPU has done everything drawn so far (glFinish).</summary>
    public static void Finish()
    {
        if (Missing)
        {
            return;
        }
        try
        {
            GlFinish();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The probe found the call; where it still cannot be made, the frame goes on without it.
        }
    }

    /// <summary>
    /// Makes the depth texture compare each lookup with the given depth and blend the four nearest results
    /// (hardware percentage-closer filtering); false where that cannot be set.
    /// </summary>
    public static bool TryMakeShadowSampler(uint texture)
    {
        if (Missing)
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
