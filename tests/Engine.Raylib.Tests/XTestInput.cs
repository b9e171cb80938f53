using System.Runtime.InteropServices;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>
/// Pointer button events for this process's window, sent through the X server to the window itself (XSendEvent), so
/// they reach it the way a user's clicks do, on the window's own connection, and no other window on the display (other
/// test processes share it) can be in the way. <see cref="Sync"/> waits until the server has passed them on.
/// </summary>
internal sealed class XTestInput : IDisposable
{
    private const int ButtonPress = 4, ButtonRelease = 5;
    private const long ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3;
    private const int EventSize = 192;

    private readonly nint _display;
    private readonly nint _window;

    private XTestInput(nint display, nint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Opens a connection and finds the top-level window this process made (by its _NET_WM_PID).</summary>
    public static XTestInput Open()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        nint window = FindWindowOf(display, Environment.ProcessId);
        if (window == 0)
        {
            _ = XCloseDisplay(display);
            throw new InvalidOperationException("no window of this process on the display");
        }
        return new XTestInput(display, window);
    }

    /// <summary>Sends a press or release of X button <paramref name="button"/> (1 is the primary) at a point of the window.</summary>
    public XTestInput Button(int button, bool pressed, int x, int y)
    {
        nint e = Marshal.AllocHGlobal(EventSize);
        try
        {
            for (int i = 0; i < EventSize; i += 8) Marshal.WriteInt64(e, i, 0);
            Marshal.WriteInt32(e, 0, pressed ? ButtonPress : ButtonRelease);
            Marshal.WriteIntPtr(e, 24, _display);
            Marshal.WriteIntPtr(e, 32, _window);
            Marshal.WriteIntPtr(e, 40, XDefaultRootWindow(_display));
            Marshal.WriteInt32(e, 64, x);
            Marshal.WriteInt32(e, 68, y);
            Marshal.WriteInt32(e, 84, button);
            Marshal.WriteInt32(e, 88, 1); // same screen
            if (XSendEvent(_display, _window, 0, pressed ? ButtonPressMask : ButtonReleaseMask, e) == 0)
                throw new InvalidOperationException("the X server refused the event");
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
        return this;
    }

    public void Sync() => _ = XSync(_display, 0);

    public void Dispose() => _ = XCloseDisplay(_display);

    private static nint FindWindowOf(nint display, int pid)
    {
        nint atom = XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0) return 0;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nint child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(display, child, atom, 0, 1, 0, 0, out _, out _, out ulong items, out _, out nint data) != 0 || data == 0) continue;
                try
                {
                    if (items == 1 && Marshal.ReadInt64(data) == pid) return child;
                }
                finally
                {
                    _ = XFree(data);
                }
            }
        }
        finally
        {
            if (children != 0) _ = XFree(children);
        }
        return 0;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nint window, int propagate, long eventMask, nint e);
}
