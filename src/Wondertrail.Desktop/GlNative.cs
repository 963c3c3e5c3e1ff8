using System.Runtime.InteropServices;

namespace Wondertrail.Desktop;

/// <summary>
/// The few OpenGL calls Raylib does not wrap, looked up in the system's OpenGL library once the window's context
/// exists. Each is null where the library or the entry point cannot be found.
/// </summary>
internal static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<void> FlushFn = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn = (delegate* unmanaged<uint, byte*>)Export("glGetString");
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
