using System.Runtime.InteropServices;

namespace Wondertrail.Desktop;

/// <summary>
/// The few OpenGL calls Raylib does not wrap, looked up in the system's OpenGL library once the window's context
/// exists. Each is null where the library or the entry point cannot be found.
/// </summary>
internal static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlRg = 0x8227;
    private const uint GlUnsignedByte = 0x1401;
    private const uint GlPackAlignment = 0x0D05;
    private const uint GlSamples = 0x80A9;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<void> FlushFn = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn = (delegate* unmanaged<uint, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<uint, uint, void> BindTextureFn = (delegate* unmanaged<uint, uint, void>)Export("glBindTexture");
    private static readonly delegate* unmanaged<uint, int, void> PixelStoreFn = (delegate* unmanaged<uint, int, void>)Export("glPixelStorei");
    private static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> GetTexImageFn = (delegate* unmanaged<uint, int, uint, uint, void*, void>)Export("glGetTexImage");
    private static readonly delegate* unmanaged<uint, int*, void> GetIntegerFn = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");

    /// <summary>True when <see cref="Finish"/> can wait for the drawing.</summary>
    public static bool CanFinish => FinishFn != null;

    /// <summary>Waits until every drawing command given so far has run.</summary>
    public static void Finish()
    {
        if (FinishFn != null)
        {
            FinishFn();
        }
    }

    /// <summary>Starts drawing the commands given so far without waiting for them.</summary>
    public static void Flush()
    {
        if (FlushFn != null)
        {
            FlushFn();
        }
    }

    /// <summary>
    /// The pixels of one level of a texture of two channels (red and green, as the window library keeps a grey and
    /// alpha picture), read back from the driver; null where the driver offers no read-back. The window's thread.
    /// </summary>
    public static byte[]? ReadTwoChannelTexture(uint texture, int level, int width, int height)
    {
        if (BindTextureFn == null || PixelStoreFn == null || GetTexImageFn == null)
        {
            return null;
        }

        var pixels = new byte[width * height * 2];
        BindTextureFn(GlTexture2D, texture);
        PixelStoreFn(GlPackAlignment, 1);
        fixed (byte* p = pixels)
        {
            GetTexImageFn(GlTexture2D, level, GlRg, GlUnsignedByte, p);
        }

        BindTextureFn(GlTexture2D, 0);
        return pixels;
    }

    /// <summary>The name of the renderer behind the current context ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null.</summary>
    public static string? Renderer()
    {
        if (GetStringFn == null)
        {
            return null;
        }

        var text = GetStringFn(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Samples per pixel of the framebuffer bound now (0 or 1 without multisampling; 0 where it cannot be asked).</summary>
    public static int Samples()
    {
        var n = 0;
        if (GetIntegerFn != null)
        {
            GetIntegerFn(GlSamples, &n);
        }

        return n;
    }

    /// <summary>True for the renderers that draw on the processor (Mesa's llvmpipe, softpipe and swrast).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                return handle;
            }
        }

        return 0;
    }

    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;
}
