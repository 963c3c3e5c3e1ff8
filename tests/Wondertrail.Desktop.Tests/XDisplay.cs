using System.Runtime.InteropServices;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// A test's own connection to an X display: finds a window by its title, reads a pixel of the screen and sends
/// pointer and key events through the XTest extension, as a real mouse and keyboard would (they reach the game through the X server).
/// </summary>
internal sealed unsafe class XDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private readonly nint display;

    private XDisplay(nint display) => this.display = display;

    /// <summary>Connects to <paramref name="name"/> (":99"); null while the server does not take connections yet.</summary>
    public static XDisplay? Open(string name)
    {
        var d = XOpenDisplay(name);
        return d == 0 ? null : new XDisplay(d);
    }

    /// <summary>The top-left corner on the screen of the top-level window titled <paramref name="title"/>, or null.</summary>
    public (int X, int Y)? WindowOrigin(string title)
    {
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                if (XFetchName(display, children[i], out var name) != 0 && name != 0)
                {
                    var found = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (found && XTranslateCoordinates(display, children[i], root, 0, 0, out var x, out var y, out _) != 0)
                    {
                        return (x, y);
                    }
                }
            }

            return null;
        }
        finally
        {
            if (children != null)
            {
                XFree((nint)children);
            }
        }
    }

    /// <summary>The colour of the screen's pixel at (<paramref name="x"/>, <paramref name="y"/>) as 0xRRGGBB.</summary>
    public uint Pixel(int x, int y)
    {
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, ~0UL, 2);
        if (image == 0)
        {
            return 0;
        }

        var pixel = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
        XDestroyImage(image);
        return pixel;
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>Presses and releases the left button in one batch, so both reach the game between two of its frames.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>
    /// Presses and releases the key named <paramref name="keysym"/> ("Escape", "Return") in one batch, so both reach
    /// the game between two of its frames.
    /// </summary>
    public void Tap(string keysym)
    {
        var code = XKeysymToKeycode(display, XStringToKeysym(keysym));
        if (code == 0)
        {
            throw new ArgumentException($"the display has no key for {keysym}", nameof(keysym));
        }

        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport(X11)]
    private static extern int XFetchName(nint display, nuint window, out nint name);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(X11)]
    private static extern int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [DllImport(X11)]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport(X11)]
    private static extern nuint XGetPixel(nint image, int x, int y);

    [DllImport(X11)]
    private static extern int XDestroyImage(nint image);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XStringToKeysym(string name);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
