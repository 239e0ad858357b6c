using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Checks that a display can be reached before the window library is asked to open one: when that
/// library finds no display it carries on regardless and crashes the process instead of failing.
/// </summary>
internal static unsafe class WindowDisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)" : null;
        return CanOpenX11() ? null : $"the X display '{x11}' cannot be opened";
    }

    /// <summary>Opens and closes a connection to the X server; true as well when the check itself is impossible.</summary>
    private static bool CanOpenX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
