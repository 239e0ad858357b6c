using Services.Links;

namespace Game.Tests.Shared;

/// <summary>An opener that keeps the links it was given, checked by the desktop's own rule, instead of starting a program.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!DesktopUrlOpener.IsAllowed(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}
