using System.Runtime.InteropServices;
using Raylib_cs;
using Wondertrail.Platform.Logging;

namespace Wondertrail.Desktop;

/// <summary>
/// Hears every press and release of the left mouse button as the window's event layer reports it, and records it in
/// a <see cref="PressLatch"/>. The window library keeps only the button's last state per frame, so a click whose press
/// and release fall between two frames would never be seen. On Linux and macOS the library's statically linked
/// windowing layer gets a mouse-button callback of ours in front of its own (which still runs after ours); its
/// functions are found through the library file's own symbol table and used only when two exported functions and the
/// file's load base agree with what the process loaded. On Windows the window's message procedure is subclassed.
/// When anything does not fit, nothing is installed and the button is read once a frame as before. Main thread.
/// </summary>
internal sealed unsafe class MouseButtonEvents : IDisposable
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201;
    private const uint WmLButtonUp = 0x0202;

    // the callbacks are static functions handed to native code; one window per process
    private static MouseButtonEvents? current;

    private readonly PressLatch latch;
    private readonly nint window;
    private readonly nint previous;
    private readonly delegate* unmanaged<nint, nint, nint> setButtonCallback;

    private MouseButtonEvents(PressLatch latch, nint window, nint previous, delegate* unmanaged<nint, nint, nint> setButtonCallback)
    {
        this.latch = latch;
        this.window = window;
        this.previous = previous;
        this.setButtonCallback = setButtonCallback;
    }

    /// <summary>
    /// Installs the hook on the open window, recording into <paramref name="latch"/>; returns null (after one log
    /// line saying why) when it cannot be installed safely.
    /// </summary>
    public static MouseButtonEvents? Install(PressLatch latch, ILog log)
    {
        ArgumentNullException.ThrowIfNull(latch);
        ArgumentNullException.ThrowIfNull(log);
        string why;
        try
        {
            if (current is not null)
            {
                why = "another window already hears them";
            }
            else if ((OperatingSystem.IsWindows() ? InstallWindows(latch, out why) : InstallCallback(latch, out why)) is { } hook)
            {
                current = hook;
                return hook;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = ex.Message;
        }

        Unheard(log, why);
        return null;
    }

    /// <summary>Says in the log that the button is read once a frame, and why.</summary>
    public static void Unheard(ILog log, string why)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Warning($"mouse buttons are read once a frame ({why}): a click quicker than a frame can be missed");
    }

    /// <summary>Gives the button back to the window library alone; call before the window closes.</summary>
    public void Dispose()
    {
        if (current != this)
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            SetWindowProc(window, previous);
        }
        else
        {
            setButtonCallback(window, previous);
        }

        current = null;
    }

    // the window library's own mouse-button callback, found in its file's symbol table, with ours put in front
    private static MouseButtonEvents? InstallCallback(PressLatch latch, out string why)
    {
        if (FindCallbackFunctions(out why) is not { } functions)
        {
            return null;
        }

        var currentContext = (delegate* unmanaged<nint>)functions.CurrentContext;
        var setCallback = (delegate* unmanaged<nint, nint, nint>)functions.SetMouseButtonCallback;
        var window = currentContext();
        if (window == 0)
        {
            why = "no window is open";
            return null;
        }

        var previous = setCallback(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        if (previous == 0)
        {
            // the library had no callback of its own there: this is not the layout it was read as
            setCallback(window, 0);
            why = "the window had no mouse-button callback to keep";
            return null;
        }

        return new MouseButtonEvents(latch, window, previous, setCallback);
    }

    /// <summary>
    /// Where the loaded window library's windowing layer keeps the functions that give the current window and set its
    /// mouse-button callback; null (and why) when its file cannot be matched to what the process loaded.
    /// </summary>
    internal static (nint CurrentContext, nint SetMouseButtonCallback)? FindCallbackFunctions(out string why)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.InitWindow), out var init)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.PollInputEvents), out var poll))
        {
            why = "the window library's functions cannot be found";
            return null;
        }

        if (LoadedFile(init) is not { } file)
        {
            why = "the window library's file is unknown";
            return null;
        }

        return Match(NativeSymbols.Read(file.Path), file.Path, init, poll, file.Header, out why);
    }

    /// <summary>
    /// The two functions in a library file's <paramref name="symbols"/>, moved to where the process loaded it: only
    /// when the exported functions at <paramref name="init"/> and <paramref name="poll"/> and the header mapped at
    /// <paramref name="header"/> all sit where the file says, so the file is the library the process runs.
    /// </summary>
    internal static (nint CurrentContext, nint SetMouseButtonCallback)? Match(NativeSymbols? symbols, string path, nint init, nint poll, nint header, out string why)
    {
        if (symbols?.Function(nameof(Raylib.InitWindow)) is not { } initValue || symbols.Function(nameof(Raylib.PollInputEvents)) is not { } pollValue)
        {
            why = $"{path} has no symbol table";
            return null;
        }

        var bias = (ulong)init - initValue;
        if (bias + symbols.ImageBase != (ulong)header || bias + pollValue != (ulong)poll)
        {
            why = $"{path} is not the library this process loaded";
            return null;
        }

        if (symbols.Function("glfwGetCurrentContext") is not { } contextValue || symbols.Function("glfwSetMouseButtonCallback") is not { } setValue)
        {
            why = $"{path} names no mouse-button callback";
            return null;
        }

        why = string.Empty;
        return ((nint)(bias + contextValue), (nint)(bias + setValue));
    }

    private static MouseButtonEvents? InstallWindows(PressLatch latch, out string why)
    {
        var window = (nint)Raylib.GetWindowHandle();
        var previous = window == 0 ? 0 : SetWindowProc(window, (nint)(delegate* unmanaged<nint, uint, nuint, nint, nint>)&OnMessage);
        if (previous == 0)
        {
            why = "the window's messages cannot be heard";
            return null;
        }

        why = string.Empty;
        return new MouseButtonEvents(latch, window, previous, null);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var hook = current;
        if (hook is null)
        {
            return;
        }

        // button 0 is the left one; action 1 a press, 0 a release (2 would be a repeat)
        if (button == 0 && action is 0 or 1)
        {
            hook.latch.Record(action == 1);
        }

        ((delegate* unmanaged<nint, int, int, int, void>)hook.previous)(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint window, uint message, nuint wParam, nint lParam)
    {
        var hook = current;
        if (hook is null)
        {
            return DefWindowProcW(window, message, wParam, lParam);
        }

        if (message is WmLButtonDown or WmLButtonUp)
        {
            hook.latch.Record(message == WmLButtonDown);
        }

        return CallWindowProcW(hook.previous, window, message, wParam, lParam);
    }

    // where the loaded library's file is and where its header is mapped
    private static (string Path, nint Header)? LoadedFile(nint address)
    {
        string[] libraries = OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.B.dylib"] : ["libc.so.6", "libdl.so.2"];
        foreach (var name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "dladdr", out var dladdr))
            {
                var info = default(DlInfo);
                if (((delegate* unmanaged<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0)
                {
                    return null;
                }

                return Marshal.PtrToStringUTF8(info.FileName) is { Length: > 0 } path ? (path, info.FileBase) : null;
            }
        }

        return null;
    }

    private static nint SetWindowProc(nint window, nint proc) =>
        nint.Size == 8 ? SetWindowLongPtrW(window, GwlpWndProc, proc) : SetWindowLongW(window, GwlpWndProc, (int)proc);

    [DllImport("user32.dll")]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern int SetWindowLongW(nint window, int index, int value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);

    [DllImport("user32.dll")]
    private static extern nint DefWindowProcW(nint window, uint message, nuint wParam, nint lParam);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
