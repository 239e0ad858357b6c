using IPAddress = System.Net.IPAddress;
using Engine.Scene;
using Engine.Web;

namespace PuzzleGame.Data;

/// <summary>
/// The one HTTP client of the content pipeline and the rule for the addresses it may fetch. The CDN
/// root comes from remote configuration, so only https is accepted, and plain http only for a
/// loopback host (the tests' local server).
/// </summary>
public static class HttpContentAccess
{
    private static readonly Engine.Scene.WorldLocal<WebClient?> __client = new(() => default!, writableOutsideAWorld: true);
    private static WebClient? _client { get => __client.Value; set => __client.Value = value; }

    /// <summary>The client for downloads and fetches; made on first use, delivering on the running world's main loop.</summary>
    public static WebClient Client
    {
        get => _client ??= new WebClient(mainLoop: World.Current?.MainLoop) { HostFilter = IsAllowed };
        set => _client = value;
    }

    public static bool IsAllowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>True for an absolute https address, or http to a loopback host.</summary>
    public static bool IsAllowedAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsAllowed(uri);

    internal static void Reset()
    {
        _client?.Dispose();
        _client = null;
    }
}
