namespace Engine.Hosting;

/// <summary>The system clipboard as the host offers it: the window's own, or one kept in memory headless.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard that only remembers the last text (the headless host's; tests read it back).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
