namespace PuzzleGame.Devtools;

/// <summary>
/// The settings of the QA tools: the level-metadata service's address and the debug panel's two access
/// codes. They are configuration of a developer build; a release build has no entry to these tools.
/// </summary>
public sealed class QaToolSettings
{
    /// <summary>The development server of the metadata service (scheme, host, port; no trailing slash).</summary>
    public string MetaDataHost { get; init; } = "http://192.168.1.100:5001";

    /// <summary>The code that opens the debug panel as a normal user.</summary>
    public string AccessCode { get; init; } = "1024";

    /// <summary>The code that opens the debug panel as administrator.</summary>
    public string AdminAccessCode { get; init; } = "2048";

    /// <summary>The testers offered when QA check mode starts.</summary>
    public IReadOnlyList<string> Operators { get; init; } = ["Tester1", "Tester2", "Tester3"];

    /// <summary>The settings the running game reads; the composition sets them at launch.</summary>
    public static QaToolSettings Current { get; internal set; } = new();
}
