using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GameShell.Engine.Raylib;

/// <summary>
/// Sees every pointer button press and release of the window in the order X delivered them, with where they happened.
/// Raylib only keeps each button's state per frame, so a press and release that arrive between two frames (a fast
/// click, a touchpad tap) would leave no trace; the tap wraps the X library's conversion of those two event types on
/// the window's connection and records each one as it is read, then lets raylib see it as before.
/// </summary>
/// <remarks>
/// Linux with X11 and a GLX context only (Xvfb included): the window's connection is the one its current GL context
/// was made on, so <see cref="Install"/> runs on the window's thread right after it opens. Anything else leaves the tap
/// off, and the backend reads raylib's per-frame states instead.
/// </remarks>
internal static unsafe class X11ButtonTap
{
    private const int ButtonPress = 4, ButtonRelease = 5;

    // XButtonEvent on 64-bit: type at 0, x and y at 64 and 68, button at 84.
    private const int XOffset = 64, YOffset = 68, ButtonOffset = 84;

    private static readonly ConcurrentQueue<Event> Events = new();
    private static nint s_pressConverter, s_releaseConverter;

    /// <summary>One button event: X's button number (1 left, 2 middle, 3 right, 4 to 7 the wheel) and window position.</summary>
    public readonly record struct Event(bool Pressed, int Button, int X, int Y);

    public static bool IsInstalled { get; private set; }

    /// <summary>Why the last <see cref="Install"/> left the tap off; null when it is on.</summary>
    public static string? OffReason { get; private set; }

    /// <summary>
    /// Wraps the conversions on the window's connection (call it right after the window opened: each window has a
    /// connection of its own); false (and nothing changed) where that is not possible.
    /// </summary>
    public static bool Install()
    {
        IsInstalled = false;
        Events.Clear();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Off("not an X11 display");
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return Off("libX11.so.6 is not loaded");
        if (!NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out nint set)) return Off("libX11.so.6 lacks XESetWireToEvent");
        // The window's GL context is current on this thread, and its connection is the window's.
        if ((!NativeLibrary.TryLoad("libGLX.so.0", out nint glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out nint currentDisplay))
            return Off("no GLX library with glXGetCurrentDisplay");
        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        if (display == 0) return Off("the window's GL context is not a GLX one");
        var setConverter = (delegate* unmanaged[Cdecl]<nint, int, nint, nint>)set;
        delegate* unmanaged[Cdecl]<nint, nint, nint, int> hook = &Convert;
        s_pressConverter = setConverter(display, ButtonPress, (nint)hook);
        s_releaseConverter = setConverter(display, ButtonRelease, (nint)hook);
        IsInstalled = s_pressConverter != 0 && s_releaseConverter != 0;
        OffReason = IsInstalled ? null : "the connection has no button event conversion to wrap";
        return IsInstalled;
    }

    private static bool Off(string reason)
    {
        OffReason = reason;
        return false;
    }

    /// <summary>Takes the next recorded event, oldest first.</summary>
    public static bool TryTake(out Event e) => Events.TryDequeue(out e);

    // Called by the X library while it reads events, on the thread that reads them; must never throw.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Convert(nint display, nint xevent, nint wire)
    {
        int type = *(byte*)wire & 0x7F;
        nint original = type == ButtonPress ? s_pressConverter : s_releaseConverter;
        int converted = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)original)(display, xevent, wire);
        if (converted != 0 && (type == ButtonPress || type == ButtonRelease))
        {
            byte* e = (byte*)xevent;
            Events.Enqueue(new Event(type == ButtonPress, *(int*)(e + ButtonOffset), *(int*)(e + XOffset), *(int*)(e + YOffset)));
        }
        return converted;
    }
}
