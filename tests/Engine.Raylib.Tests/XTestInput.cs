using System.Runtime.InteropServices;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>
/// Real input for the window under test, made by the X server itself (the XTEST extension), so it reaches the window
/// the way a user's mouse does. Each call is sent at once; <see cref="Sync"/> waits until the server has handled them.
/// </summary>
internal sealed class XTestInput : IDisposable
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
        if (XTestFakeMotionEvent(_display, -1, x, y, 0) == 0) throw new InvalidOperationException("the X server has no XTEST extension");
        return this;
    }

    /// <summary>X button 1 is the primary button.</summary>
    public XTestInput Button(int button, bool pressed)
    {
        if (XTestFakeButtonEvent(_display, (uint)button, pressed ? 1 : 0, 0) == 0) throw new InvalidOperationException("the X server has no XTEST extension");
        return this;
    }

    public void Sync() => _ = XSync(_display, 0);

    public void Dispose() => _ = XCloseDisplay(_display);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
