using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace GameShell.Engine.Raylib;

/// <summary>
/// raylib's own warnings, formatted: while a capture is open (a shader compiling) they go to that capture, so the
/// compiler's message reaches the backend log; otherwise to standard output as raylib would print them.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    [ThreadStatic] private static List<string>? t_capture;
    private static int s_installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        RL.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Collects raylib's messages of this thread until the returned list is handed back to <see cref="EndCapture"/>.</summary>
    public static List<string> BeginCapture() => t_capture = [];

    public static void EndCapture() => t_capture = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Format(text, args);
            if (t_capture is { } capture) capture.Add(message);
            else Console.WriteLine($"raylib: {message}");
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (OperatingSystem.IsLinux())
        {
            const int size = 4096;
            byte* buffer = stackalloc byte[size];
            int written = vsnprintf(buffer, size, text, args);
            if (written >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
        }
        return new string(text);
    }

    [DllImport("libc.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
