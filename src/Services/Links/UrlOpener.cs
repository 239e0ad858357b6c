using System.Diagnostics;

namespace Services.Links;

/// <summary>Opens a web page or a mail draft outside the game.</summary>
public interface IUrlOpener
{
    /// <summary>True when the link was handed to the opener; false when it was refused or could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>
/// The desktop's default handler (xdg-open on Linux, open on macOS, the shell on Windows). Links come
/// from remote configuration, so only https pages and mailto addresses are handed over, and the link
/// goes to the handler as one argument, never through a shell command line.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto) return false;
        // A control character or a leading dash could be read as something other than the one link.
        if (url.Any(char.IsControl) || url.StartsWith('-')) return false;
        uri = parsed;
        return true;
    }

    public bool Open(string url)
    {
        if (!IsAllowed(url, out _)) return false;
        try
        {
            using var process = Process.Start(StartInfo(url));
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
