using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Checks that a display can be reached before the window library is asked to open one: when that
/// library finds no display it carries on regardless and crashes the process instead of failing.
/// </summary>
internal static unsafe class WindowDisplayProbe
{
    /// <summary>
    /// Null when a window can be tried, with the connection the check made in <paramref name="held"/>;
    /// otherwise why not. Dispose the connection once the window is open (or has failed to open): an X
    /// server left with no client at all starts itself over, and a window library connecting during that
    /// waits for the whole reset, so the check's connection is only let go once the window's own is made.
    /// </summary>
    public static string? WhyUnavailable(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)" : null;
        return ConnectX11(out held) ? null : $"the X display '{x11}' cannot be opened";
    }

    /// <summary>
    /// Connects to the X server; true as well when the check itself is impossible (then nothing is
    /// held). The protocol library's own connect is the X library's (it reads the display name and the
    /// authorisation the same way) without the extension queries the X library makes on top, each a
    /// wait for the server. It stays loaded: the window library's X library uses it a moment later.
    /// </summary>
    private static bool ConnectX11(out IDisposable? held)
    {
        held = null;
        if (!NativeLibrary.TryLoad("libxcb.so.1", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "xcb_connect", out var connect)
            || !NativeLibrary.TryGetExport(lib, "xcb_connection_has_error", out var hasError)
            || !NativeLibrary.TryGetExport(lib, "xcb_disconnect", out var disconnect)) return true;
        // Never null: a failed connection is an object in an error state, which is disconnected all the same.
        var connection = ((delegate* unmanaged<byte*, int*, IntPtr>)connect)(null, null);
        if (connection == IntPtr.Zero) return false;
        var hangUp = new Connection(connection, disconnect);
        if (((delegate* unmanaged<IntPtr, int>)hasError)(connection) != 0)
        {
            hangUp.Dispose();
            return false;
        }
        held = hangUp;
        return true;
    }

    /// <summary>A connection to the X server, hung up once.</summary>
    private sealed class Connection(IntPtr connection, IntPtr disconnect) : IDisposable
    {
        private IntPtr _connection = connection;

        public void Dispose()
        {
            var c = Interlocked.Exchange(ref _connection, IntPtr.Zero);
            if (c != IntPtr.Zero) ((delegate* unmanaged<IntPtr, void>)disconnect)(c);
        }
    }
}
