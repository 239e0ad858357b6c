namespace PuzzleGame.Devtools;

/// <summary>
/// Whether this is a developer build (the build setting "DeveloperBuild", off in Release). Only a
/// developer build lets the debugger panel, the log console and the debug system properties act, and
/// only there do the debug pages copy tokens or send test revenue.
/// </summary>
public static class DeveloperBuild
{
#if DEVELOPER_BUILD
    public const bool Configured = true;
#else
    public const bool Configured = false;
#endif

    /// <summary>The build's setting; tests turn it off to see what a release build does.</summary>
    public static bool Enabled { get; internal set; } = Configured;
}
