using System.Runtime.InteropServices;

namespace GameShell.Engine.Raylib;

/// <summary>
/// What the process keeps open so that windows can be opened, closed and opened again safely under X11.
/// </summary>
/// <remarks>
/// raylib goes on to initialise OpenGL even when GLFW could not open the display or create a context, and then calls
/// through its OpenGL pointers: null ones on a first window, and on a later one pointers into the GL libraries GLFW
/// unloaded when the previous window closed. Either way the process dies. Two things happen: when the last client of
/// an X server disconnects the server resets, and a window opened during the reset cannot reach the display; and GL
/// libraries loaded again and again can fail to find a frame-buffer configuration. So the first window opens one
/// display connection of its own and keeps it (the server never sees its last client leave between windows), and the
/// GL libraries stay loaded for the life of the process (a failed re-initialisation finds valid, context-less entry
/// points and fails cleanly). A display that cannot be reached is reported before raylib is asked for a window.
/// </remarks>
internal static unsafe class NativeDisplay
{
    private static readonly Lock Gate = new();
    private static IntPtr s_connection;
    private static bool s_librariesPinned;

    /// <summary>Null when a window can be asked for; otherwise why not.</summary>
    public static string? Prepare()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        lock (Gate)
        {
            if (!s_librariesPinned)
            {
                foreach (var library in (string[])["libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1"]) NativeLibrary.TryLoad(library, out _);
                s_librariesPinned = true;
            }
            if (s_connection != IntPtr.Zero) return null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
                return null; // no Xlib to check with; GLFW reports what it finds
            s_connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            return s_connection == IntPtr.Zero ? "the X display " + Environment.GetEnvironmentVariable("DISPLAY") + " cannot be reached" : null;
        }
    }
}
