using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// Keeps the sound libraries' own chatter out of the program's output while the playback device opens: ALSA prints
/// a screen of "ALSA lib ..." lines to stderr on a machine without a sound card, and raylib logs its own failure.
/// The program reports the outcome itself, once.
/// </summary>
internal static unsafe class NativeAudioQuiet
{
    private static int s_alsaSilenced;

    /// <summary>Runs <paramref name="open"/> with ALSA's error printer replaced and raylib's log off; raylib's level is <paramref name="restoreLevel"/> after.</summary>
    public static T Run<T>(Func<T> open, TraceLogLevel restoreLevel = TraceLogLevel.Warning)
    {
        SilenceAlsa();
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            return open();
        }
        finally
        {
            RL.SetTraceLogLevel(restoreLevel);
        }
    }

    /// <summary>Installs a no-op as ALSA's error handler, once; where ALSA is absent there is nothing to silence.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_alsaSilenced, 1) != 0) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments are read and the rest ignored, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
