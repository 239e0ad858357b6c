namespace PuzzleGame.Devtools;

/// <summary>
/// The settings of the QA tools: the level-metadata service's address and the debug panel's two access
/// codes. They are configuration of a developer build; a release build has no entry to these tools.
/// </summary>
public sealed class QaToolSettings
{
    /// <summary>
    /// The metadata service (scheme, host, port; no trailing slash); none means the build setting
    /// <see cref="PuzzleGame.App.GameSettings.QaServiceHost"/>.
    /// </summary>
    public string? MetaDataHost { get; init; }

    /// <summary>
    /// Start the project's own loopback stand-in of the metadata service (developer builds only) and
    /// talk to it in place of <see cref="MetaDataHost"/>; see <see cref="QaLocalService"/>.
    /// </summary>
    public bool LocalService { get; init; }

    /// <summary>
    /// The service address a tester typed, as "scheme://host:port": http or https with a host and
    /// nothing else (no user, path, query or fragment); null for anything else.
    /// </summary>
    public static string? ParseHost(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme is not ("http" or "https") || uri.Host.Length == 0 || uri.UserInfo.Length > 0) return null;
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        return uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The code that opens the debug panel as a normal user.</summary>
    public string AccessCode { get; init; } = "1024";

    /// <summary>The code that opens the debug panel as administrator.</summary>
    public string AdminAccessCode { get; init; } = "2048";

    /// <summary>The testers offered when QA check mode starts.</summary>
    public IReadOnlyList<string> Operators { get; init; } = ["Tester1", "Tester2", "Tester3"];

    private static readonly Engine.Scene.WorldLocal<QaToolSettings> __Current = new(() => new QaToolSettings(), writableOutsideAWorld: true);
    /// <summary>The settings the running game reads; the composition sets them at launch.</summary>
    public static QaToolSettings Current { get => __Current.Value; internal set => __Current.Value = value; }
}
