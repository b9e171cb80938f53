using System.Runtime.InteropServices;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>
/// Real input for the window under test, made by the X server itself (the XTEST extension), so it reaches the window
/// the way a user's mouse does. Each call is sent at once; <see cref="Sync"/> waits until the server has handled them.
/// </summary>
internal sealed partial class XTestInput : IDisposable
{
    private readonly nint _display;

    private XTestInput(nint display) => _display = display;

    public static XTestInput Open()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        return new XTestInput(display);
    }

    /// <summary>Moves the pointer to a point of the screen (root window pixels).</summary>
    public XTestInput MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        return this;
    }

    /// <summary>X button 1 is the primary button.</summary>
    public XTestInput Button(int button, bool pressed)
    {
        XTestFakeButtonEvent(_display, (uint)button, pressed ? 1 : 0, 0);
        return this;
    }

    public void Sync() => XSync(_display, 0);

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
