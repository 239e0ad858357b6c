using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio.Raylib;

/// <summary>
/// Keeps the sound libraries' own lines off the console while the device opens: the audio library's
/// warnings, and on Linux the error lines ALSA prints for each device it fails to find (a machine with
/// no sound card gets some forty). <see cref="RaylibAudio"/> reports a failure in one line of its own.
/// </summary>
internal static unsafe class QuietDeviceOpening
{
    private const string Alsa = "libasound.so.2";

    /// <summary>The level the window sets for the audio library's log, put back after the opening.</summary>
    internal const TraceLogLevel WindowLogLevel = TraceLogLevel.Warning;

    public static bool Run(Func<bool> open)
    {
        var setHandler = AlsaSetHandler();
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        if (setHandler != null) setHandler(&Ignore);
        try { return open(); }
        finally
        {
            // No handler is ALSA's own again, for whatever it reports once the device plays.
            if (setHandler != null) setHandler(null);
            RL.SetTraceLogLevel(WindowLogLevel);
        }
    }

    /// <summary>ALSA's error-handler setter, or null where there is no ALSA (not Linux, or not installed).</summary>
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int> AlsaSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Alsa, out var library)) return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setter)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setter
            : null;
    }

    // ALSA's handler takes (file, line, function, err, fmt, ...); the variable arguments are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
